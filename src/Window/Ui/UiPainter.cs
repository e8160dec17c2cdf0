using Sumway.Engine;

namespace Sumway.Window;

/// <summary>Paints the interface over the scene at full window resolution.</summary>
internal static class UiPainter
{
    public static void Draw(World world) { }
}
