using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo.HyperCasual;

/// <summary>Shows and hides the picture of a completed level; it starts hidden.</summary>
public sealed class LevelComplete : Component
{
    public required Image image;

    public bool Shown => image.Enabled;

    // At creation rather than at the first frame: a picture shown before then stays shown.
    protected override void Awake() => image.Enabled = false;

    public void Show() => image.Enabled = true;

    public void Hide() => image.Enabled = false;
}
