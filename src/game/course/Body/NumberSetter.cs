using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// Draws a number as a centred row of digit meshes, scales it on the level's size curve, colours it by danger and
/// sizes its contact box. Slot 0 holds the ones digit, slot i the 10^i digit.
/// </summary>
public sealed class NumberSetter : Component
{
    /// <summary>
    /// None leaves the choice of material to danger and outline; the other values override both.
    /// </summary>
    public enum BigNumberType { None, _1000, _10000 }

    public const float DigitGap = 0.02f;

    internal int _currentNumber;
    internal MeshRenderer[] _meshFilters = [];
    internal MeshRenderer[] _meshRenderers = [];
    internal BoxCollider? _boxCollider;
    internal Transform? _angleOffsetTransform;
    /// <summary>The warning sign beside an enemy's digits, shown while it is larger than the body; none on the body.</summary>
    internal GameObject? _dangerSign;
    internal NumberData _numberData = null!;
    internal NumberMaterials _materials = null!;
    internal int _maximumSizeNumber = 100;
    internal float _scale = 2f;
    internal float _defaultSize = 1f;
    internal float _currentScale = 1f;
    /// <summary>
    /// Width of the row before scaling; SetColliderSize multiplies the scale in.
    /// </summary>
    internal float _modelWidth;

    // Reused by every layout so that redraws during a decrease allocate nothing.
    readonly NumberData.NumberWidth[] _widths = new NumberData.NumberWidth[10];
    /// <summary>
    /// Distance of each digit's origin from the row's right edge, unscaled.
    /// </summary>
    readonly float[] _offsets = new float[10];

    public int CurrentNumber => _currentNumber;
    public Vector3 ColliderSize => _boxCollider?.Size ?? Vector3.Zero;
    public float CurrentScale => _currentScale;
    public float ModelWidth => _modelWidth;

    protected override void Awake()
    {
        Require(_numberData);
        Require(_materials);
    }

    public void Init(int num, int playerNum, int maximunSizeNum, float scale, float defaultSize, float height, bool renderOutline)
    {
        _scale = scale;
        _defaultSize = defaultSize;
        _maximumSizeNumber = maximunSizeNum;
        // The tilt falls from 27 degrees at height 0 to 7 at height 1 and stays there above.
        if (_angleOffsetTransform != null)
            _angleOffsetTransform.LocalRotation = Rotation.Euler(27f - 20f * Math.Clamp(height, 0f, 1f), 0f, 0f);
        // Only a number larger than the player's is a danger; an equal one is not. The settings
        // above must be stored first, as the scale is computed from them.
        UpdateNumber(num, playerNum < num, BigNumberType.None, renderOutline, true);
    }

    /// <summary>The scale a number gets: linear from the default size at 1 to the largest at the maximum number.</summary>
    public static float ScaleFor(int number, int maximumSizeNumber, float defaultSize, float scale)
    {
        // A maximum of 1 would divide by zero, so it gives the default size. With maximum 100,
        // default 1 and scale 2, number 34 gives t = 33/99 and a scale of about 1.33; numbers past
        // 100 stay at 2.
        float t = maximumSizeNumber == 1 ? 0f : Math.Clamp((number - 1f) / (maximumSizeNumber - 1f), 0f, 1f);
        return defaultSize + t * (scale - defaultSize);
    }

    public void UpdateNumber(int nextNumber, bool isDanger, BigNumberType bigNumber, bool renderOutline, bool updateScale)
    {
        int n = nextNumber;
        _currentNumber = n;
        if (updateScale)
        {
            _currentScale = ScaleFor(n, _maximumSizeNumber, _defaultSize, _scale);
            Transform.LocalScale = new Vector3(_currentScale);
        }

        int digits = Math.Min(NumberUtil.CurrentDigit(n), Math.Min(_meshFilters.Length, _widths.Length));
        for (int i = 0; i < _meshFilters.Length; i++)
        {
            var slot = _meshFilters[i];
            if (i < digits)
            {
                int digit = NumberUtil.GetNumberByDigit(n, i + 1);
                slot.Mesh = _numberData.GetMesh(digit);
                slot.GameObject.SetActive(true);
                _widths[i] = _numberData.GetNumberWidth(digit);
            }
            else
            {
                slot.GameObject.SetActive(false);
            }
        }
        if (digits == 0) return;

        _offsets[0] = _widths[0].Right;
        for (int i = 1; i < digits; i++)
            _offsets[i] = _offsets[i - 1] + _widths[i].Distance(_widths[i - 1]) + DigitGap;
        _modelWidth = _offsets[digits - 1] + _widths[digits - 1].Left;
        for (int i = 0; i < digits; i++)
            _meshFilters[i].Transform.LocalPosition = new Vector3(_modelWidth * 0.5f - _offsets[i], -0.25f, 0f);
        // At the top corner on the right, clear of the digits however many there are.
        if (_dangerSign != null) _dangerSign.Transform.LocalPosition = new Vector3(_modelWidth * 0.5f + 0.24f, 0.2f, 0f);

        SetColor(isDanger, bigNumber, renderOutline);
        SetColliderSize(isDanger);
    }

    public void UpdateColor(bool isDanger, bool renderOutline)
    {
        // Passing None replaces a big-number material with the ordinary one.
        SetColor(isDanger, BigNumberType.None, renderOutline);
        SetColliderSize(isDanger);
    }

    public void SetColor(bool isdanger, BigNumberType bigNumber, bool renderOutline)
    {
        var m = _materials;
        Material material = bigNumber switch
        {
            BigNumberType._10000 => m.TenThousand,
            BigNumberType._1000 => m.Special,
            _ when isdanger => renderOutline ? m.Negative : m.NegativeNoOutline,
            _ => renderOutline ? m.Positive : m.PositiveNoOutline,
        };
        foreach (var r in _meshRenderers)
            if (!ReferenceEquals(r.SharedMaterial, material)) r.SharedMaterial = material;
        bool sign = isdanger && bigNumber == BigNumberType.None;
        if (_dangerSign != null && _dangerSign.ActiveSelf != sign) _dangerSign.SetActive(sign);
    }

    public void SetColliderSize(bool isDanger)
    {
        if (_boxCollider == null) return;
        float s = _currentScale;
        var size = new Vector3(_modelWidth * s, s * 0.5f, 0.3f);
        // A dangerous number touches over only 60% of its drawn width.
        if (isDanger) size.X *= 0.6f;
        _boxCollider.Size = size;
        // The centre is half the box's height, so its bottom stays at y = 0 at every scale: scale
        // 2 gives height 1 and centre 0.5.
        _boxCollider.Center = new Vector3(0f, s * 0.25f, _boxCollider.Center.Z);
    }
}
