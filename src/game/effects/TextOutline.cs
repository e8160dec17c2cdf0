using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// A rim around interface text: the text's geometry drawn eight more times, moved by <see cref="_offset"/> in the
/// eight directions of the compass in one colour, under the text itself.
/// </summary>
public sealed class TextOutline : Component, IMeshModifier
{
    internal Color _color = new(0f, 0f, 0f, 0.5f);
    internal float _offset = 4f;
    readonly List<UiVertex> _outlineVertexList = new();
    readonly List<UiVertex> _vertexList = new();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        _outlineVertexList.Clear();
        _vertexList.Clear();
        vh.GetUIVertexStream(_vertexList);
        // Eight-bit colour, as the vertices carry it.
        var color = Color.FromBytes(ToByte(_color.R), ToByte(_color.G), ToByte(_color.B), ToByte(_color.A));
        for (int i = 0; i < 8; i++)
        {
            float angle = i * 45f * 0.017453292f;
            float dx = MathF.Cos(angle) * _offset, dy = MathF.Sin(angle) * _offset;
            foreach (var v in _vertexList)
            {
                var moved = v;
                moved.Position = new System.Numerics.Vector2(v.Position.X + dx, v.Position.Y + dy);
                moved.Color = color;
                _outlineVertexList.Add(moved);
            }
        }
        _outlineVertexList.AddRange(_vertexList);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_outlineVertexList);
    }

    static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);
}
