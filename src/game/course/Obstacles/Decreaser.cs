/*
 * Turns the distance a body has pushed into a share of the box's number, taken from the body's own
 * number. Layout sizes the box through its transform scale, then Awake bakes that scale into a
 * mesh, so Layout has to come first. Each Push recomputes the total taken from the summed
 * distance, then either redraws the box through UpdateBox or switches the object off once the
 * number is used up.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// A box with a negative number that the body pushes: it takes its whole number evenly over a push of its length
/// plus its move distance, squashed from the front while it slides forward, and vanishes when used up.
/// </summary>
public sealed class Decreaser : Component, ICollidable, ICourseEater
{
    const float _boxEdgeRadius = 0.04f;

    internal WorldText? _text;
    internal Transform _boxTransform = null!;
    internal MeshRenderer _boxMeshFilter = null!;
    internal BoxCollider _boxCollider = null!;
    internal ITemplate? _breakEffectTemplate;
    internal int _number;
    internal float _length = 3f;
    internal float _width = 1.2f;
    internal float _playerSpeed = 0.06f;
    internal float _moveDistance = 4f;
    float _pushedDistance;
    int _decreasedNumber;
    Vector3 _startScale;
    bool _meshBaked;

    public float playerSpeed => _playerSpeed;
    /// <summary>
    /// Stays false until a first whole unit is taken: with number 10 over a span of 7, that is
    /// after a push of about 0.7.
    /// </summary>
    public bool started => _decreasedNumber > 0;
    public bool finished => _decreasedNumber >= _number;
    public int Number => _number;
    public int DecreasedNumber => _decreasedNumber;
    public float Width => _width;
    public string LabelText => _text?.Text ?? "";

    public void InitializeFromGenerator(int number, float width)
    {
        _number = number;
        _width = width;
        Layout();
    }

    /// <summary>Sizes the box, its trigger and its label from the parameters.</summary>
    internal void Layout()
    {
        UpdateDisplayNumber(_number);
        var s = _boxTransform.LocalScale;
        _boxTransform.LocalScale = new Vector3(_width, s.Y, _length);
        _boxTransform.LocalPosition = new Vector3(0f, s.Y / 2f, _length / 2f);
        var size = _boxCollider.Size;
        _boxCollider.Size = new Vector3(_width, size.Y, size.Z);
    }

    protected override void Awake()
    {
        if (!(Require(_boxTransform) & Require(_boxMeshFilter) & Require(_boxCollider))) return;
        // A second run would read the scale already reset to one and bake a box of the wrong size.
        if (_meshBaked) return;
        _meshBaked = true;
        _startScale = _boxTransform.LocalScale;
        _boxMeshFilter.Mesh = RoundedBoxMesh.Create(_startScale, _boxEdgeRadius);
        // UpdateBox rewrites this mesh as the box is squashed.
        _boxMeshFilter.Mesh.IsDynamic = true;
        _boxTransform.LocalScale = Vector3.One;
    }

    /// <summary>Pushes the box by <paramref name="distance"/>; returns what is left of the body's number.</summary>
    public int Push(int playerNumber, float distance, bool updateDisplayNumber)
    {
        _pushedDistance += distance;
        float span = _length + _moveDistance;
        float progress = span > 0f ? MathF.Min(_pushedDistance / span, 1f) : 1f;
        // Adding back what was already taken gives the body's number before the push, so
        // playerNumber must already have earlier losses deducted.
        int before = playerNumber + _decreasedNumber;
        // Truncated from the running total, so rounding does not build up over many small pushes.
        int taken = (int)(progress * _number);
        _decreasedNumber = taken;
        int remaining = before - taken;
        if (remaining <= 0)
        {
            // The body runs out first: number 10 against a body of 8 at full progress gives 8
            // taken, progress 0.8 and a label of -2.
            _decreasedNumber = before;
            remaining = 0;
            progress = _number > 0 ? (float)before / _number : 1f;
            UpdateDisplayNumber(_number - before);
        }
        else if (updateDisplayNumber)
        {
            UpdateDisplayNumber(_number - taken);
        }

        if (_decreasedNumber < _number)
        {
            UpdateBox(progress);
        }
        else
        {
            if (_breakEffectTemplate != null)
            {
                var fx = _breakEffectTemplate.Instantiate(World, null);
                var rotation = fx.Transform.LocalRotation;
                fx.Transform.Position = _boxTransform.Position;
                fx.Transform.LocalRotation = rotation;
            }
            GameObject.SetActive(false);
        }
        return remaining;
    }

    public void UpdateBox(float progress)
    {
        // The far end lands at length plus progress times move distance: with 3, 4 and progress
        // 0.5, the box is 1.5 long and spans 3.5 to 5.
        float left = (1f - progress) * _length;
        if (_boxMeshFilter.Mesh != null)
            RoundedBoxMesh.Update(new Vector3(_startScale.X, _startScale.Y, left), _boxEdgeRadius, _boxMeshFilter.Mesh);
        float front = progress * (_length + _moveDistance);
        _boxTransform.LocalPosition = new Vector3(0f, _startScale.Y / 2f, front + left / 2f);
        if (_text != null)
        {
            var t = _text.Transform.LocalPosition;
            // Just before the near face, so the label is not buried in the box.
            _text.Transform.LocalPosition = new Vector3(t.X, t.Y, front - 0.02f);
        }
    }

    public void UpdateDisplayNumber(int number)
    {
        if (_text != null) _text.Text = $"-{number}";
    }
}
