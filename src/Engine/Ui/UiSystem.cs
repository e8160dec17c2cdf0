namespace Sumway.Engine.Ui;

/// <summary>The interface overlay: canvases and pointer-event routing.</summary>
public sealed class UiSystem
{
    internal UiSystem(World world) { }

    /// <summary>Routes this frame's pointer changes to interface elements.</summary>
    internal void ProcessPointer() { }
}
