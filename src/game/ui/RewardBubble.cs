using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

/// <summary>
/// The 2x, 3x and 5x bubbles that float over the number body while the result screen offers a multiplier, and pop
/// when the offer is skipped. One per body, built with it; all hidden until the offer shows one.
/// </summary>
public sealed class RewardBubble : Component
{
    internal GameObject _bubble2x = null!;
    internal GameObject _bubble3x = null!;
    internal GameObject _bubble5x = null!;
    internal ParticleSystem _bubbleFadeOutPop = null!;
    internal float _offset = 0.05f;
    internal float _duration = 1f;
    internal Ease _ease = Ease.OutQuad;
    int _currentratio = -1;
    Tween? _tweener;

    /// <summary>The multiplier whose bubble shows; −1 before the first.</summary>
    public int CurrentRatio => _currentratio;
    public bool AnyShown => _bubble2x.ActiveSelf || _bubble3x.ActiveSelf || _bubble5x.ActiveSelf;
    public bool Shows(int ratio) => ratio switch { 2 => _bubble2x.ActiveSelf, 3 => _bubble3x.ActiveSelf, 5 => _bubble5x.ActiveSelf, _ => false };
    /// <summary>Pops played (skips of the offer).</summary>
    public int Pops { get; private set; }

    /// <summary>The bubbles over a body: a glossy sphere each with its multiplier on it, and the pop's chips.</summary>
    public static RewardBubble Build(Transform body)
    {
        var world = body.GameObject.World;
        var root = world.CreateObject("RewardBubble", body);
        // High enough over the digits that a preview lifted clear of the claim button still shows whole under it.
        root.Transform.LocalPosition = new Vector3(0f, 1.8f, -0.5f);
        var sphere = Primitives.Sphere(0.36f, 20, 12, "Bubble");
        GameObject Bubble(string name, Color color, string text)
        {
            var go = world.CreateObject(name, root.Transform);
            // Opaque, so the goal's numbers behind it don't show through its multiplier.
            var material = new Material(name) { Color = color, Outline = true, OutlineColor = Color.White, OutlineWidth = 0.03f };
            material.EmissionColor = color * 0.35f;
            go.AddComponent(new MeshRenderer { Mesh = sphere, SharedMaterial = material });
            var label = world.CreateObject("Ratio", go.Transform);
            label.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
            label.AddComponent(new WorldText { Text = text, FontSize = 0.38f, Outline = true, OutlineColor = new Color(0.35f, 0.05f, 0.2f, 0.9f), AlwaysOnTop = true });
            go.SetActive(false);
            return go;
        }
        var pop = world.CreateObject("BubblePop", root.Transform);
        var particles = ParticlePresets.Pop(pop, new Color(1f, 0.55f, 0.8f));
        pop.SetActive(false);
        return root.AddComponent(new RewardBubble
        {
            _bubble2x = Bubble("Bubble2x", new Color(0.25f, 0.65f, 1f), "x2"),
            _bubble3x = Bubble("Bubble3x", new Color(1f, 0.6f, 0.15f), "x3"),
            _bubble5x = Bubble("Bubble5x", new Color(0.95f, 0.3f, 0.6f), "x5"),
            _bubbleFadeOutPop = particles,
        });
    }

    protected override void Start()
    {
        var player = GetComponentInParent<Player>();
        if (player == null || player.Parameters.Reward5x != ABTestParameters.Reward5xPattern.Bar) PlayFloatAnimation();
    }

    public void PlayFloatAnimation()
    {
        _tweener?.Kill();
        _tweener = Transform.TweenLocalPositionY(Transform.LocalPosition.Y + _offset, _duration)
            .SetEase(_ease).SetLoops(-1, LoopType.Yoyo);
    }

    public void SwitchBubble(int ratio)
    {
        if (ratio == _currentratio) return;
        _currentratio = ratio;
        HideAll();
        var shown = ratio switch { 5 => _bubble5x, 3 => _bubble3x, 2 => _bubble2x, _ => null };
        shown?.SetActive(true);
    }

    public void HideAll()
    {
        _bubble2x.SetActive(false);
        _bubble3x.SetActive(false);
        _bubble5x.SetActive(false);
    }

    public void OnSkipButton()
    {
        HideAll();
        StartCoroutine(CoPop());
    }

    IEnumerator CoPop()
    {
        Pops++;
        _bubbleFadeOutPop.GameObject.SetActive(true);
        _bubbleFadeOutPop.Clear();
        yield return WaitForEndOfFrame.Instance;
        GameSounds.For(World)?.PlaySe(GameSounds.BubblePop, 0f, false, true, 1f, 0f, true);
        _bubbleFadeOutPop.Play();
        yield return new WaitForSeconds(2f);
        _bubbleFadeOutPop.GameObject.SetActive(false);
    }
}
