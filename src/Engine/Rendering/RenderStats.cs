namespace Sumway.Engine.Rendering;

/// <summary>Figures of the last drawn frame, written by the renderer for the debug overlay and benchmarks.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public int VisibleRenderers { get; set; }
    public int CulledRenderers { get; set; }
    public int Particles { get; set; }
    public int Labels { get; set; }
    /// <summary>Milliseconds the whole frame took on the CPU, without the wait for the next frame.</summary>
    public double FrameCpuMs { get; set; }
    /// <summary>Milliseconds spent issuing the 3D pass (sky, meshes, particles) and scaling it to the window.</summary>
    public double SceneCpuMs { get; set; }
    /// <summary>Milliseconds spent on world labels and the interface.</summary>
    public double OverlayCpuMs { get; set; }
    /// <summary>Milliseconds spent handing the frame to the display (where software GL does most of its drawing).</summary>
    public double PresentCpuMs { get; set; }
    /// <summary>Meshes currently held on the graphics card.</summary>
    public int UploadedMeshes { get; set; }

    public void ResetFrame()
    {
        DrawCalls = Triangles = VisibleRenderers = CulledRenderers = Particles = Labels = 0;
    }
}
