using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Builds objects that show one primitive mesh, the parts of the game's models (a carrot is a cone with three
/// leaves on top). Share one material among all instances of a template so a tint or fade reaches every one.
/// </summary>
public static class Primitive
{
    /// <summary>An object named <paramref name="name"/> with a <see cref="MeshRenderer"/>, placed in its parent's space.</summary>
    public static GameObject Create(string name, PrimitiveMesh mesh, Material? material, Transform? parent = null,
        Vector3? localPosition = null, Vector3? localScale = null, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition ?? Vector3.Zero;
        go.Transform.LocalScale = localScale ?? Vector3.One;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>As <see cref="Create(string, PrimitiveMesh, Material?, Transform?, Vector3?, Vector3?, Quaternion?)"/> with a new material of the colour.</summary>
    public static GameObject Create(string name, PrimitiveMesh mesh, Color color, Transform? parent = null,
        Vector3? localPosition = null, Vector3? localScale = null, Quaternion? localRotation = null)
        => Create(name, mesh, new Material(name, color), parent, localPosition, localScale, localRotation);
}
