using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

/// <summary>A numbered enemy: absorbed by a body whose number is at least its own, breaks a smaller one.</summary>
public sealed class Enemy : Component, ICollidable, ICourseNumber
{
    const float _renderOutlineDistance = 12f;

    internal NumberSetter _numberSetter = null!;
    internal int _currentNum;

    public int Number => _currentNum;
    public bool IsAbsorbed { get; private set; }

    /// <summary>Half the width of the contact box as it is now (narrower while the enemy is dangerous).</summary>
    public float ContactHalfWidth => _numberSetter.ColliderSize.X / 2f;

    /// <summary>The middle of the drawn number in the world, and its drawn width and height.</summary>
    public Vector3 NumberCentre => Transform.Position + new Vector3(0f, 0.25f * _numberSetter.CurrentScale, 0f);
    public float NumberWidth => _numberSetter.ModelWidth * _numberSetter.CurrentScale;
    public float NumberHeight => 0.5f * _numberSetter.CurrentScale;

    protected override void Awake()
    {
        Require(_numberSetter);
    }

    public void Init(int playerNumber, int maximunNum, float characterSize, float defaultScale, Vector3 cameraPosition)
    {
        bool outline = Vector3.Distance(Transform.Position, cameraPosition) < _renderOutlineDistance;
        _numberSetter.Init(_currentNum, playerNumber, maximunNum, characterSize, defaultScale, Transform.LocalPosition.Y, outline);
    }

    public void UpdateMaterial(int playerNumber, Vector3 cameraPosition) =>
        _numberSetter.UpdateColor(playerNumber < _currentNum,
            Vector3.Distance(Transform.Position, cameraPosition) < _renderOutlineDistance);

    /// <summary>The absorbed total, or 0 when the enemy is larger than the body.</summary>
    public int OnContact(int playerNumber, Vector3 playerPosition)
    {
        if (playerNumber < _currentNum) return 0;
        IsAbsorbed = true;
        // On the fixed step: the enemy's box stays in the world until it is switched off.
        Transform.TweenScale(Vector3.Zero, 0.02f).SetUpdate(TweenUpdate.Fixed);
        Transform.TweenPosition(playerPosition, 0.01f).SetUpdate(TweenUpdate.Fixed).OnComplete(() => GameObject.SetActive(false));
        // The sum saturates instead of wrapping round to a negative number that would break the body.
        return NumberUtil.AddNoOverflow(playerNumber, _currentNum);
    }
}
