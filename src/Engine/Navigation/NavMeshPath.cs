using System.Numerics;

namespace KitchenSiege.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    PathComplete = 0,
    /// <summary>The goal cannot be reached: the path ends at the reachable floor point closest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start or the goal is off the floor.</summary>
    PathInvalid = 2,
}

/// <summary>A calculated path, reusable from one query to the next: its status and its corner points, start and end included.</summary>
public sealed class NavMeshPath
{
    // Filled by the navigation world's queries.
    internal List<Vector3> CornerList { get; } = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public IReadOnlyList<Vector3> Corners => CornerList;
    public int CornerCount => CornerList.Count;

    /// <summary>Copies as many corners as fit; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerList.Count);
        for (int i = 0; i < n; i++) results[i] = CornerList[i];
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        CornerList.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
