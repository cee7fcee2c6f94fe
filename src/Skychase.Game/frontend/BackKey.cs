using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>
/// The back key of a menu scene: when Escape or a gamepad's B goes down, the screen shown on top
/// (the highest canvas, then the last drawn: a dialogue over its screen, a screen over the one it
/// opened from) has its <see cref="BackButton"/> pressed. Each screen says in the scene data what
/// its back is; a scene keeps one of these.
/// </summary>
public sealed partial class BackKey : Component
{
    [RuntimeOnly] private readonly List<BackButton> shown = new();

    protected override void OnFrame()
    {
        if (!Engine.GetSystem<InputSystem>().BackPressed) return;
        Engine.FindComponents(shown);
        BackButton? top = null;
        foreach (var back in shown)
            if (back.IsActiveAndEnabled && (top == null || IsDrawnOver(back.Transform, top.Transform))) top = back;
        shown.Clear();
        top?.Press();
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/>: on a canvas of a higher sort order, or on the same one after it.</summary>
    public static bool IsDrawnOver(Transform a, Transform b)
    {
        var orderA = a.GameObject.GetComponentInParent<Canvas>()?.sortOrder ?? 0;
        var orderB = b.GameObject.GetComponentInParent<Canvas>()?.sortOrder ?? 0;
        if (orderA != orderB) return orderA > orderB;
        // Widgets draw in the hierarchy's order, parents before children: compare the two paths where they part.
        var depthA = Depth(a);
        var depthB = Depth(b);
        while (depthA > depthB) { if (a.Parent == b) return true; a = a.Parent!; depthA--; }
        while (depthB > depthA) { if (b.Parent == a) return false; b = b.Parent!; depthB--; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        return a != b && a.Parent != null && a.GetSiblingIndex() > b.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}
