namespace Dravimo.Engine;

/// <summary>Where a drawable component stands in its render world's list: the world it joined and its index there.</summary>
internal struct RenderSlot
{
    public RenderWorld? World;
    public int Index;

    public RenderSlot() => Index = -1;
}

/// <summary>A component that a <see cref="RenderRegistry{T}"/> lists while it is enabled.</summary>
internal interface IRenderRegistered
{
    ref RenderSlot RenderSlot { get; }
}

/// <summary>
/// One kind of drawable of a render world: members join when enabled and leave when disabled. Joining twice and
/// leaving a world one never joined are no-ops. An unordered registry removes in O(1) by moving the last member into
/// the gap; an ordered one keeps members in the order they joined. Main thread only.
/// </summary>
internal sealed class RenderRegistry<T>(RenderWorld owner, bool ordered = false) where T : class, IRenderRegistered
{
    private readonly List<T> items = [];

    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Lists <paramref name="member"/>; false when it is already listed by a render world.</summary>
    public bool Add(T member)
    {
        ref var slot = ref member.RenderSlot;
        if (slot.World is not null)
            return false;
        slot.World = owner;
        slot.Index = items.Count;
        items.Add(member);
        return true;
    }

    /// <summary>Takes <paramref name="member"/> off the list; false when this registry did not list it.</summary>
    public bool Remove(T member)
    {
        ref var slot = ref member.RenderSlot;
        if (slot.World != owner)
            return false;
        var index = slot.Index;
        slot.World = null;
        slot.Index = -1;
        if ((uint)index >= (uint)items.Count || !ReferenceEquals(items[index], member))
            return items.Remove(member);
        if (ordered)
        {
            items.RemoveAt(index);
            for (var i = index; i < items.Count; i++)
                items[i].RenderSlot.Index = i;
            return true;
        }
        var last = items.Count - 1;
        if (index != last)
        {
            items[index] = items[last];
            items[index].RenderSlot.Index = index;
        }
        items.RemoveAt(last);
        return true;
    }
}
