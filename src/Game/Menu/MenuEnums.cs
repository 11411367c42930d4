namespace KitchenSiege.Game.Menu;

/// <summary>Status of a kitchen card against the current level.</summary>
public enum LocationStatus
{
    /// <summary>Every level of the kitchen lies below the current level.</summary>
    Done = 0,
    /// <summary>The kitchen of the current level.</summary>
    InProgress = 1,
    /// <summary>The kitchen's first level lies above the current level.</summary>
    Closed = 2,
    /// <summary>The current level lies inside the kitchen's range without being its level (overlapping kitchens only).</summary>
    Default = 3,
}

/// <summary>How a card shows its status: at once, or by breaking its lock.</summary>
public enum SwapingMode
{
    Default = 0,
    Unlock = 1,
}
