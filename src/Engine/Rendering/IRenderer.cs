namespace Sumway.Engine.Rendering;

/// <summary>Draws a world once per frame. Headless worlds have none.</summary>
public interface IRenderer
{
    void Render(World world);
}
