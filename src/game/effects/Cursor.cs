using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Ui;

namespace Cinema;

/// <summary>
/// The look of the recording cursor, from the data resource "CursorSetting" (pictures by resource path). Field names
/// and defaults are those of the settings asset; an unknown or missing field keeps its default.
/// </summary>
public sealed class SettingData
{
    public string normalHand = "";
    public string tapedHand = "";
    public int DisplayType;
    public float smooth = 1f;
    public float scale = 1f;
    public float angle;
    public bool flip;
    public bool centerAdjustment;
    public float[] center = [0.5f, 0.5f];
    public float fadeInSpeed = 10f;
    public float fadeOutSpeed = 10f;
    public float delayInSpeed;
    public float delayOutSpeed;
    public bool backToCenter;
    public string tapedEffect = "";
    public float[] tapedEffectColor = [1f, 1f, 1f, 1f];
    public float effectSpeed = 1f;

    public Vector2 Center => center is { Length: >= 2 } c && float.IsFinite(c[0]) && float.IsFinite(c[1]) ? new(c[0], c[1]) : new(0.5f, 0.5f);

    public Color TapedEffectColor => tapedEffectColor is { Length: >= 4 } c ? new Color(c[0], c[1], c[2], c[3]) : Color.White;
}

/// <summary>When the cursor shows.</summary>
public enum CursorDisplay { Always = 0, WhileHeld = 1, FadeWithPointer = 2, WhileKeyHeld = 3, FadeWithKey = 4 }

/// <summary>
/// A hand over the whole screen that follows the pointer, turns into the pressed hand while it is held and leaves an
/// expanding ring at each tap, so that a screen recording shows where the player touches.
/// </summary>
public sealed class Cursor : Component
{
    public const string SettingResource = "CursorSetting";

    GameObject? _cursorObject;
    GameObject? _centerObject;
    GameObject? _tappedEffectObject;
    Image? _cursorImage;
    SettingData? _settingData;
    RectTransform? _rectTransform;
    bool _initialized;
    float _alpha;
    bool _changing;
    Sprite? _normalHand, _tapedHand, _tapedEffect;
    Vector2 _position;
    RectTransform? _canvasRect;

    public bool Initialized => _initialized;
    public Image? CursorImage => _cursorImage;
    /// <summary>The cursor's place in window pixels (origin bottom left).</summary>
    public Vector2 Position => _position;
    public GameObject? TappedEffect => _tappedEffectObject;
    public GameObject? CenterMarker => _centerObject;
    public bool ShowsTappedHand => _cursorImage != null && _tapedHand != null && ReferenceEquals(_cursorImage.Sprite, _tapedHand);

    /// <summary>The cursor on a root object of its own, over every other canvas.</summary>
    public static Cursor Create(World world) => world.CreateObject("Cursor").AddComponent<Cursor>();

    // Set up on every enable, so a cursor switched off and on again reads its settings afresh and reuses its objects.
    protected override void OnEnable() => Init();

    void Init()
    {
        _initialized = false;
        _settingData = World.Resources.LoadJson<SettingData>(SettingResource);
        if (_settingData == null) return;
        var s = _settingData;
        _normalHand = Load(s.normalHand);
        _tapedHand = Load(s.tapedHand);
        _tapedEffect = Load(s.tapedEffect);

        if (GetComponent<Canvas>() != null && Transform.ChildCount >= 2)
        {
            _cursorObject = Transform.GetChild(0).GameObject;
            _cursorImage = _cursorObject.GetComponent<Image>();
            _rectTransform = _cursorObject.GetComponent<RectTransform>();
            _centerObject = Transform.GetChild(1).GameObject;
        }
        else
        {
            GameObject.Layer = Layers.Ui;
            _canvasRect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            _canvasRect.Stretch();
            GameObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            GameObject.AddComponent<Canvas>().SortingOrder = 1000;

            _cursorObject = new GameObject(World, "Cusor", Transform) { Layer = Layers.Ui };
            _rectTransform = _cursorObject.AddComponent<RectTransform>();
            // The canvas's second child, as a later set-up takes it; drawn after the hand, so it shows on top.
            var marker = UiBuilder.Picture(_canvasRect, "CenterImage", World.Ui.LoadSprite("Sprites/CenterCircle"),
                new Color(1f, 0f, 0f, 1f));
            marker.Transform.LocalScale = new Vector3(0.1f);
            marker.RectTransform!.AnchoredPosition = Vector2.Zero;
            _centerObject = marker.GameObject;
            if (_normalHand == null) Log.Error("カーソル画像が設定されていないよ！");
            else
            {
                _cursorImage = _cursorObject.AddComponent<Image>();
                _cursorImage.Sprite = _normalHand;
                _cursorImage.RaycastTarget = false;
                _cursorImage.SetNativeSize();
            }
        }
        _canvasRect ??= GetComponent<RectTransform>();
        // A new cursor starts where a new interface object does: at the middle of the screen.
        _position = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        _alpha = (CursorDisplay)s.DisplayType is CursorDisplay.FadeWithPointer or CursorDisplay.FadeWithKey ? 0f : 1f;
        _initialized = true;
    }

    Sprite? Load(string path) => string.IsNullOrEmpty(path) ? null : World.Ui.LoadSprite(path);

    protected override void Update()
    {
        if (!_initialized || _settingData == null || _rectTransform == null || _cursorObject == null) return;
        var s = _settingData;
        var input = World.Input;
        var screen = World.Screen;
        var pointer = input.PointerPosition;

        _cursorObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s.angle * MathF.PI / 180f);
        _rectTransform.Pivot = s.Center;
        _cursorObject.Transform.LocalScale = s.flip ? new Vector3(-s.scale, s.scale, s.scale) : new Vector3(s.scale);

        Vector2? target;
        if (pointer.X < 0 || pointer.Y < 0 || pointer.X > screen.Width || pointer.Y > screen.Height)
            target = s.backToCenter ? new Vector2(screen.Width / 2, screen.Height / 2) : null;
        else target = pointer;
        if (target is { } t) _position += (t - _position) * Math.Clamp(s.smooth, 0f, 1f);
        Place(_rectTransform, _position);

        if (input.PointerPressed && _tapedHand != null)
        {
            StartCoroutine(ChangeCursorImage(true));
            if (_tapedEffect != null) StartCoroutine(CoPlayTapEffect());
        }
        if (input.PointerReleased) StartCoroutine(ChangeCursorImage(false));

        var display = (CursorDisplay)s.DisplayType;
        if (_cursorImage != null)
        {
            switch (display)
            {
                case CursorDisplay.Always: _cursorImage.Enabled = true; break;
                case CursorDisplay.WhileHeld: _cursorImage.Enabled = input.PointerHeld; break;
                case CursorDisplay.WhileKeyHeld: _cursorImage.Enabled = input.GetKey(Key.C); break;
                case CursorDisplay.FadeWithPointer: Fade(input.PointerPressed, input.PointerReleased); break;
                case CursorDisplay.FadeWithKey: Fade(input.GetKeyDown(Key.C), input.GetKeyUp(Key.C)); break;
            }
            if (display is not (CursorDisplay.FadeWithPointer or CursorDisplay.FadeWithKey)) ImageExt.SetAlpha(_cursorImage, 1f);
        }
        _centerObject?.SetActive(s.centerAdjustment);
    }

    void Fade(bool pressed, bool released)
    {
        if (pressed)
        {
            _cursorObject!.SetActive(true);
            _cursorImage!.Enabled = true;
            _alpha = -0.1f;
            ImageExt.SetAlpha(_cursorImage, _alpha);
            StartCoroutine(FadeIn());
        }
        else if (released)
        {
            _alpha = 1.1f;
            ImageExt.SetAlpha(_cursorImage!, _alpha);
            StartCoroutine(FadeOut());
        }
    }

    /// <summary>Puts a rectangle's pivot on a window point, anchored at the canvas's lower left corner.</summary>
    void Place(RectTransform rect, Vector2 screenPoint)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        if (_canvasRect != null && _canvasRect.ScreenPointToLocalPoint(screenPoint, out var local))
            rect.AnchoredPosition = local - _canvasRect.Rect.Min;
    }

    IEnumerator FadeIn()
    {
        while (true)
        {
            _alpha += Clock.UnscaledDeltaTime * _settingData!.fadeInSpeed;
            ImageExt.SetAlpha(_cursorImage!, _alpha);
            if (_alpha > 1f) yield break;
            yield return new WaitForSecondsRealtime(0.01f);
        }
    }

    IEnumerator FadeOut()
    {
        while (true)
        {
            _alpha -= Clock.UnscaledDeltaTime * _settingData!.fadeOutSpeed;
            ImageExt.SetAlpha(_cursorImage!, _alpha);
            if (_alpha < 0f) yield break;
            yield return new WaitForSecondsRealtime(0.01f);
        }
    }

    // The cursor keeps working while the settings window has stopped the game's clock: its waits are real time.
    IEnumerator ChangeCursorImage(bool ontaped)
    {
        var s = _settingData!;
        if (ontaped)
        {
            if (s.delayInSpeed != 0f)
            {
                _changing = true;
                yield return new WaitForSecondsRealtime(s.delayInSpeed);
                _changing = false;
            }
            if (_cursorImage != null) _cursorImage.Sprite = _tapedHand;
        }
        else
        {
            if (_changing) yield return new WaitForSecondsRealtime(s.delayInSpeed);
            if (s.delayOutSpeed != 0f) yield return new WaitForSecondsRealtime(s.delayOutSpeed);
            if (_cursorImage != null) _cursorImage.Sprite = _normalHand;
        }
    }

    IEnumerator CoPlayTapEffect()
    {
        var s = _settingData!;
        Image image;
        if (_tappedEffectObject == null)
        {
            _tappedEffectObject = new GameObject(World, "TappedEffect", _cursorObject!.Transform) { Layer = Layers.Ui };
            _tappedEffectObject.AddComponent<RectTransform>();
            image = _tappedEffectObject.AddComponent<Image>();
            image.Sprite = _tapedEffect;
            image.RaycastTarget = false;
        }
        else
        {
            image = _tappedEffectObject.GetComponent<Image>()!;
            _tappedEffectObject.Transform.SetParent(_cursorObject!.Transform, false);
            image.Sprite = _tapedEffect;
            image.Color = s.TapedEffectColor;
            image.SetNativeSize();
        }
        var ring = _tappedEffectObject.GetComponent<RectTransform>()!;
        // Local position 0 under the cursor is its pivot: the finger's tip.
        ring.AnchorMin = ring.AnchorMax = _rectTransform!.Pivot;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = Vector2.Zero;
        ring.Transform.LocalScale = Vector3.Zero;
        _tappedEffectObject.SetActive(true);
        var at = ring.LocalPointToScreenPoint(Vector2.Zero);
        yield return new WaitForEndOfFrame();
        // Left behind where the tap was, while the cursor moves on.
        ring.Transform.SetParent(Transform, false);
        Place(ring, at);
        var wait = new WaitForSecondsRealtime(0.01f);
        while (ring.Transform.LocalScale.X < 2f)
        {
            float grow = s.effectSpeed * 0.1f;
            ring.Transform.LocalScale += new Vector3(grow, grow, grow);
            yield return wait;
        }
        _tappedEffectObject.SetActive(false);
    }
}

/// <summary>Interface image helpers.</summary>
public static class ImageExt
{
    /// <summary>Sets the image colour's alpha, keeping its red, green and blue.</summary>
    public static void SetAlpha(Image image, float alpha) => image.Color = image.Color with { A = alpha };
}
