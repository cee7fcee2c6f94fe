namespace Skychase.Platform.Core;

/// <summary>
/// The components that have one hook, in registration order. Removal leaves a hole that is closed
/// at the end of the frame, so a walk over the list never skips or repeats a component when hooks
/// add or remove others; components added during a walk wait for the next one.
/// </summary>
internal sealed class HookList
{
    private readonly int slot;
    private Component?[] items = new Component?[256];
    private bool holes;

    public HookList(int slot) => this.slot = slot;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        if (c.Slots[slot] >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        c.Slots[slot] = Count;
        items[Count++] = c;
    }

    /// <summary>Room for <paramref name="count"/> components without growing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > items.Length) Array.Resize(ref items, Math.Max(count, items.Length * 2));
    }

    public void Remove(Component c)
    {
        var i = c.Slots[slot];
        if (i < 0) return;
        items[i] = null;
        c.Slots[slot] = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            var c = items[i];
            if (c == null) continue;
            c.Slots[slot] = kept;
            items[kept++] = c;
        }
        Array.Clear(items, kept, Count - kept);
        Count = kept;
        holes = false;
    }
}
