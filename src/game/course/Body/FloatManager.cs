/*
 * Watches whether the body still stands on anything. Init arms it and UpdateNumber keeps the digit
 * count and scale current; FixedUpdate then lets every live digit ease its position while at most
 * one probes the ground. Every tenth step CheckDrop reads the stored results, and OnDrop turns the
 * digits into physics bodies. The _dropped flag stops all of this until the next Init.
 */
using System.Numerics;
using Sumway.Engine;

/// <summary>
/// Tests the ground under the body's digits, one digit per fixed step, and drops the body when no digit has
/// ground left: the digits then tumble off under gravity.
/// </summary>
public sealed class FloatManager : Component
{
    internal NumberFloat[] _numberFloats = [];
    Player? _player;
    int _currentDigit;
    bool _dropped;
    int _frameCount;
    float _currentScale;

    public bool Dropped => _dropped;

    public void Init(Player player, int startNum, float scale)
    {
        _player = player;
        _dropped = false;
        UpdateNumber(startNum, scale);
    }

    public void UpdateNumber(int number, float scale)
    {
        _currentDigit = NumberUtil.CurrentDigit(number);
        _currentScale = scale;
    }

    protected override void FixedUpdate()
    {
        if (_dropped || _player == null || _numberFloats.Length == 0) return;
        _frameCount++;
        bool jumping = _player.CurrentState == Player.State.Jumping;
        int count = Math.Min(_currentDigit, _numberFloats.Length);
        // With 5 slots and a 2-digit number, remainders 0 and 1 probe a digit, while 2 to 4 only
        // ease.
        for (int i = 0; i < count; i++)
            _numberFloats[i].ManualUpdate(_frameCount % _numberFloats.Length == i, _currentScale, jumping);
        if (_frameCount % 10 == 0) CheckDrop(false);
    }

    public void CheckDrop(bool force)
    {
        if (_dropped || _player == null) return;
        if (!force && _player.CurrentState != Player.State.Moving) return;
        int count = Math.Min(_currentDigit, _numberFloats.Length);
        for (int i = 0; i < count; i++)
        {
            // A forced check does not rely on stored results: it probes now, stopping at the first
            // digit with ground.
            if (force) _numberFloats[i].ManualUpdate(true, _currentScale, false);
            if (_numberFloats[i].IsGround) return;
        }
        OnDrop();
    }

    /// <summary>
    /// Dropped then reads true even if the body never fell.
    /// </summary>
    public void StopCheck() => _dropped = true;

    void OnDrop()
    {
        _dropped = true;
        var player = _player!;
        var v = player.Drop();
        var velocity = new Vector3(v.X, v.Y, v.Z * 1.5f);
        foreach (var slot in _numberFloats)
        {
            if (!slot.GameObject.ActiveInHierarchy) continue;
            slot.Transform.SetParent(player.Transform, true);
            // The ground probe masks this layer out, so fallen digits never count as ground.
            slot.GameObject.Layer = GameLayers.Piece;
            var renderer = slot.GetComponent<Sumway.Engine.Rendering.MeshRenderer>();
            var collider = slot.GameObject.AddComponent<MeshCollider>();
            collider.SharedMesh = renderer?.Mesh;
            collider.Convex = true;
            var body = slot.GameObject.AddComponent<Rigidbody>();
            body.Velocity = velocity;
        }
    }
}
