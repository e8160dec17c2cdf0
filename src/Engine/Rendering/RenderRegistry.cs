namespace Sumway.Engine.Rendering;

/// <summary>
/// The live (active and enabled) rendering components of a world, kept by their enable and disable callbacks
/// so the renderer never walks the scene tree.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<ParticleSystem> _particles = new();
    readonly List<WorldText> _texts = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<WorldText> Texts => _texts;

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(WorldText t) => _texts.Add(t);
    internal void Remove(WorldText t) => _texts.Remove(t);
}
