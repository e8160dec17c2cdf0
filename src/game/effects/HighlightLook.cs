using Sumway.Engine;
using Sumway.Engine.Tweening;

/// <summary>
/// The game's highlights: numbers of 10,000 and more cycle through glowing colours, and the goal's coins shimmer
/// (their emission swells and settles), so the biggest numbers and the money on the goal catch the eye.
/// </summary>
public static class HighlightLook
{
    public static void Build(World world, NumberMaterials numbers, GoalAssets goal)
    {
        var holder = world.CreateObject("HighlightLook");
        var c = NumberMaterials.TenThousandColor;
        holder.AddComponent(new Colorful
        {
            _material = numbers.TenThousand,
            _speed = 0.4f,
            _intensity = 0f,
            _gradient = new Gradient(
                (0f, c), (0.33f, new Color(0.95f, 0.25f, 0.75f)), (0.66f, new Color(0.3f, 0.45f, 1f)), (1f, c)),
        });
        var coin = goal.CoinMaterial;
        var rest = coin.GetEmmisionColor();
        coin.DOEmmison(world.Tweens, rest + new Color(0.35f, 0.3f, 0.1f, 0f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
