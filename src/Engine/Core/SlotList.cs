namespace KitchenSiege.Engine;

/// <summary>A member of an unordered registry that remembers its own place in it, for constant-time removal.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>Add and swap-remove for registries whose order does not matter (drawing and simulation lists sort or ignore it).</summary>
internal static class SlotList
{
    public static void Add<T>(List<T> list, T item) where T : class, ISlotted
    {
        if (item.Slot >= 0) return;
        item.Slot = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : class, ISlotted
    {
        int i = item.Slot;
        if (i < 0 || i >= list.Count || list[i] != item) return;
        var last = list[^1];
        list[i] = last;
        last.Slot = i;
        list.RemoveAt(list.Count - 1);
        item.Slot = -1;
    }

    public static void Clear<T>(List<T> list) where T : class, ISlotted
    {
        foreach (var item in list) item.Slot = -1;
        list.Clear();
    }
}
