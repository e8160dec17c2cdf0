using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>
/// Places interface objects: each object's own-space rectangle and its own-space-to-screen matrix, from the
/// root canvas (the screen divided by the scale factor) down. Computed on demand, never cached, so any change
/// of anchors, parents or screen size shows at once.
/// </summary>
internal static class UiLayout
{
    /// <summary>The placement of <paramref name="go"/>, walking up to its root canvas (or the screen).</summary>
    public static void Resolve(GameObject go, out Matrix3x2 toScreen, out Rect rect)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            Root(canvas, out toScreen, out rect);
            return;
        }
        var parent = go.Transform.Parent;
        if (parent == null)
        {
            // Outside any canvas: laid out in the bare screen.
            var screen = go.World.Screen;
            Place(go, new Rect(0, 0, screen.Width, screen.Height), out var local, out rect);
            toScreen = local;
            return;
        }
        Resolve(parent.GameObject, out var parentToScreen, out var parentRect);
        Place(go, parentRect, out var m, out rect);
        toScreen = m * parentToScreen;
    }

    public static Rect RectOf(GameObject go)
    {
        Resolve(go, out _, out var rect);
        return rect;
    }

    public static void Root(Canvas canvas, out Matrix3x2 toScreen, out Rect rect)
    {
        float sf = canvas.ScaleFactor;
        if (!(sf > 1e-6f) || !float.IsFinite(sf)) sf = 1f;
        var screen = canvas.World.Screen;
        toScreen = Matrix3x2.CreateScale(sf);
        rect = new Rect(0, 0, screen.Width / sf, screen.Height / sf);
    }

    /// <summary>The object's own rectangle and its matrix into the parent's space.</summary>
    public static void Place(GameObject go, Rect parentRect, out Matrix3x2 toParent, out Rect rect)
    {
        var t = go.Transform;
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var xAxis = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(xAxis.Y, xAxis.X);
        var rt = RectTransformOf(go);
        Vector2 pivotPos;
        if (rt == null)
        {
            // A plain object inside an interface shares its parent's rectangle.
            rect = parentRect;
            pivotPos = new Vector2(lp.X, lp.Y);
        }
        else
        {
            var aMin = parentRect.Min + rt.AnchorMin * parentRect.Size;
            var aMax = parentRect.Min + rt.AnchorMax * parentRect.Size;
            var size = aMax - aMin + rt.SizeDelta;
            pivotPos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition + new Vector2(lp.X, lp.Y);
            rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        }
        toParent = Matrix3x2.CreateScale(ls.X, ls.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
    }

    // GetComponent<RectTransform>() without the shared generic code's type test: every walk places every object.
    static RectTransform? RectTransformOf(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectTransform rt && !rt.IsDestroyed) return rt;
        return null;
    }
}
