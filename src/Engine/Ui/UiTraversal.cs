using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>What a walk of a canvas knows about one object: its placement and the groups' effect on it.</summary>
public readonly record struct UiNode(Matrix3x2 ToScreen, Rect Rect, float Alpha, bool BlocksRaycasts);

public interface IUiVisitor
{
    /// <summary>Visits an active object in drawing order; false skips its children.</summary>
    bool Visit(GameObject go, in UiNode node);
}

/// <summary>Depth-first walk of a root canvas in drawing order (parents before children, earlier siblings first).</summary>
public static class UiTraversal
{
    public static void Walk<T>(Canvas canvas, ref T visitor) where T : IUiVisitor
    {
        if (!canvas.IsActiveAndEnabled) return;
        UiLayout.Root(canvas, out var m, out var rect);
        var root = new UiNode(m, rect, 1f, true);
        Apply(canvas.GameObject, ref root);
        Visit(canvas.GameObject, root, ref visitor);
    }

    static void Visit<T>(GameObject go, in UiNode node, ref T visitor) where T : IUiVisitor
    {
        if (!visitor.Visit(go, node)) return;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            UiLayout.Place(child, node.Rect, out var local, out var rect);
            var n = new UiNode(local * node.ToScreen, rect, node.Alpha, node.BlocksRaycasts);
            Apply(child, ref n);
            Visit(child, n, ref visitor);
        }
    }

    static void Apply(GameObject go, ref UiNode node)
    {
        var components = go.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (c is not CanvasGroup { Enabled: true, IsDestroyed: false } g) continue;
            float alpha = g.IgnoreParentGroups ? g.Alpha : node.Alpha * g.Alpha;
            bool blocks = (g.IgnoreParentGroups || node.BlocksRaycasts) && g.BlocksRaycasts;
            node = node with { Alpha = alpha, BlocksRaycasts = blocks };
        }
    }
}
