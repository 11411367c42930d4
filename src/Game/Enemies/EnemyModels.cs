/*
 * Builds the visible bodies of the five enemy kinds by adding primitive meshes under a transform
 * the caller supplies. BodyBuilder creates one palette and returns a delegate that holds on to it;
 * each call of that delegate picks a vegetable's method by kind name. Those methods place their
 * pieces through Part, and share Feet and, except for the pumpkin, Eyes. Pieces are only ever
 * added, so a body should be handed over empty and built once. The captured palette is the only
 * state kept between calls.
 */
using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Enemies;

/// <summary>
/// The vegetables' templates, built from primitives so that each reads at a glance from the camera: a tall
/// orange carrot with green leaves, a lumpy brown potato, a broccoli crown on its stem, a big striped
/// watermelon and a squat ribbed pumpkin. Every one faces +z (its walking direction) with a pair of eyes.
/// </summary>
public static class EnemyModels
{
    /// <summary>
    /// Materials belong to a palette instance, so bodies from one builder share them while a second
    /// BodyBuilder call gets its own set. Several serve more than one purpose: CarrotRing,
    /// PotatoSpot, BroccoliStem and PumpkinRib also colour the feet, and LeafGreen is used by both
    /// carrot and pumpkin.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material EyeWhite = new("EyeWhite", new Color(0.97f, 0.97f, 0.95f));
        public readonly Material Pupil = new("Pupil", new Color(0.08f, 0.06f, 0.06f));
        public readonly Material CarrotOrange = new("Carrot", new Color(0.98f, 0.5f, 0.08f));
        public readonly Material CarrotRing = new("CarrotRing", new Color(0.82f, 0.36f, 0.05f));
        public readonly Material LeafGreen = new("Leaf", new Color(0.25f, 0.7f, 0.2f));
        public readonly Material PotatoBrown = new("Potato", new Color(0.72f, 0.53f, 0.32f));
        public readonly Material PotatoSpot = new("PotatoSpot", new Color(0.48f, 0.33f, 0.18f));
        public readonly Material BroccoliStem = new("BroccoliStem", new Color(0.55f, 0.78f, 0.38f));
        public readonly Material BroccoliFloret = new("BroccoliFloret", new Color(0.13f, 0.45f, 0.14f));
        public readonly Material MelonRind = new("MelonRind", new Color(0.22f, 0.6f, 0.22f), TextureLibrary.Stripes) { TextureScale = new Vector2(4f, 1f) };
        public readonly Material MelonFoot = new("MelonFoot", new Color(0.12f, 0.38f, 0.12f));
        public readonly Material Stalk = new("Stalk", new Color(0.4f, 0.32f, 0.14f));
        public readonly Material PumpkinOrange = new("Pumpkin", new Color(0.95f, 0.52f, 0.06f));
        public readonly Material PumpkinRib = new("PumpkinRib", new Color(0.86f, 0.42f, 0.04f));
    }

    /// <summary>
    /// A builder of bodies by kind name (false and a grey ball for an unknown kind), with materials shared by
    /// every body it builds.
    /// </summary>
    public static Func<string, Transform, bool> BodyBuilder()
    {
        // Created outside the lambda on purpose: inside it, every body built would bring fourteen
        // new materials of its own.
        var palette = new Palette();
        return (kind, body) => BuildBody(kind, body, palette);
    }

    /// <summary>
    /// Names are matched exactly, including case, so "carrot" falls through to the default. A new
    /// kind needs its name constant and a case here, or it appears as the ball.
    /// </summary>
    private static bool BuildBody(string kind, Transform body, Palette p)
    {
        switch (kind)
        {
            case EnemyKinds.CarrotName: Carrot(body, p); return true;
            case EnemyKinds.PotatoName: Potato(body, p); return true;
            case EnemyKinds.BroccoliName: Broccoli(body, p); return true;
            case EnemyKinds.WatermelonName: Watermelon(body, p); return true;
            case EnemyKinds.PumpkinName: Pumpkin(body, p); return true;
            default:
                // This grey material is made anew on each call, because the palette has no entry
                // for unknown kinds.
                Part("Ball", body, PrimitiveMesh.Sphere, new Material(Color.Gray), new(0, 0.5f, 0), new(1, 1, 1));
                return false;
        }
    }

    private static void Carrot(Transform body, Palette p)
    {
        // A cone standing on its tip.
        Part("Root", body, PrimitiveMesh.Cone, p.CarrotOrange, new(0, 0.78f, 0), new(0.62f, 1.15f, 0.62f), new(180, 0, 0));
        // The cone widens upwards, so the higher ring must be the wider one: 0.27 at height 0.62,
        // 0.45 at height 0.95. Moving a ring means resizing it too, or it sinks into the cone or
        // stands off it.
        Part("Ring1", body, PrimitiveMesh.Cylinder, p.CarrotRing, new(0, 0.62f, 0), new(0.27f, 0.02f, 0.27f));
        Part("Ring2", body, PrimitiveMesh.Cylinder, p.CarrotRing, new(0, 0.95f, 0), new(0.45f, 0.02f, 0.45f));
        Part("Leaf1", body, PrimitiveMesh.Cone, p.LeafGreen, new(0, 1.58f, 0), new(0.14f, 0.55f, 0.14f));
        // The side leaves tilt away from the centre: a negative z angle leans the top towards +x,
        // a positive one towards -x. Leaf4 does the same towards the back through a negative x
        // angle.
        Part("Leaf2", body, PrimitiveMesh.Cone, p.LeafGreen, new(0.12f, 1.52f, 0), new(0.12f, 0.48f, 0.12f), new(0, 0, -28));
        Part("Leaf3", body, PrimitiveMesh.Cone, p.LeafGreen, new(-0.12f, 1.52f, 0), new(0.12f, 0.48f, 0.12f), new(0, 0, 28));
        Part("Leaf4", body, PrimitiveMesh.Cone, p.LeafGreen, new(0, 1.5f, -0.1f), new(0.11f, 0.42f, 0.11f), new(-28, 0, 0));
        Eyes(body, p, y: 1.08f, z: 0.23f, spread: 0.11f, size: 0.15f);
        Feet(body, p.CarrotRing, spread: 0.13f, size: 0.16f);
    }

    private static void Potato(Transform body, Palette p)
    {
        Part("Tuber", body, PrimitiveMesh.Sphere, p.PotatoBrown, new(0, 0.48f, 0), new(0.98f, 0.74f, 0.82f));
        // The lumps share the tuber's material, so they merge with it into one uneven outline.
        Part("Lump1", body, PrimitiveMesh.Sphere, p.PotatoBrown, new(0.3f, 0.62f, -0.12f), new(0.5f, 0.42f, 0.5f));
        Part("Lump2", body, PrimitiveMesh.Sphere, p.PotatoBrown, new(-0.33f, 0.4f, 0.08f), new(0.44f, 0.38f, 0.44f));
        Part("Spot1", body, PrimitiveMesh.Sphere, p.PotatoSpot, new(0.34f, 0.36f, 0.28f), new(0.09f, 0.09f, 0.09f));
        Part("Spot2", body, PrimitiveMesh.Sphere, p.PotatoSpot, new(-0.2f, 0.74f, 0.24f), new(0.08f, 0.08f, 0.08f));
        Part("Spot3", body, PrimitiveMesh.Sphere, p.PotatoSpot, new(0.05f, 0.82f, -0.22f), new(0.09f, 0.09f, 0.09f));
        Eyes(body, p, y: 0.58f, z: 0.37f, spread: 0.14f, size: 0.16f);
        Feet(body, p.PotatoSpot, spread: 0.2f, size: 0.18f);
    }

    private static void Broccoli(Transform body, Palette p)
    {
        Part("Stem", body, PrimitiveMesh.Cylinder, p.BroccoliStem, new(0, 0.42f, 0), new(0.34f, 0.3f, 0.34f));
        Part("Crown", body, PrimitiveMesh.Sphere, p.BroccoliFloret, new(0, 1.05f, 0), new(0.62f, 0.58f, 0.62f));
        for (int i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees close the circle, so the divisor must change with the count.
            // Floret 0 lies straight ahead at (0, 0.9, 0.33); floret 1 at about (0.29, 0.96,
            // 0.17), as odd ones sit 0.06 higher.
            float a = i * MathF.PI / 3f;
            Part("Floret" + i, body, PrimitiveMesh.Sphere, p.BroccoliFloret,
                new(MathF.Sin(a) * 0.33f, 0.9f + (i % 2) * 0.06f, MathF.Cos(a) * 0.33f), new(0.42f, 0.4f, 0.42f));
        }
        // The face is on the stem, below the crown, hence the small z compared with the other
        // kinds.
        Eyes(body, p, y: 0.5f, z: 0.16f, spread: 0.08f, size: 0.12f);
        Feet(body, p.BroccoliStem, spread: 0.12f, size: 0.15f);
    }

    private static void Watermelon(Transform body, Palette p)
    {
        Part("Melon", body, PrimitiveMesh.Sphere, p.MelonRind, new(0, 0.74f, 0), new(1.45f, 1.3f, 1.45f));
        Part("Stalk", body, PrimitiveMesh.Cylinder, p.Stalk, new(0, 1.42f, 0), new(0.07f, 0.06f, 0.07f));
        Eyes(body, p, y: 0.92f, z: 0.64f, spread: 0.2f, size: 0.22f);
        Feet(body, p.MelonFoot, spread: 0.32f, size: 0.26f);
    }

    private static void Pumpkin(Transform body, Palette p)
    {
        // The lobes are 1.68 long against the core's 1.6, so their ends stand out from it. Each
        // shows at two opposite ends, which is why four lobes at 0, 45, 90 and 135 degrees give
        // eight ribs.
        Part("Core", body, PrimitiveMesh.Sphere, p.PumpkinOrange, new(0, 0.56f, 0), new(1.6f, 1.0f, 1.6f));
        // Overlapping lobes, turned around the stalk, give the ribs.
        for (int i = 0; i < 4; i++)
            Part("Lobe" + i, body, PrimitiveMesh.Sphere, i % 2 == 0 ? p.PumpkinRib : p.PumpkinOrange,
                new(0, 0.55f, 0), new(0.7f, 0.96f, 1.68f), new(0, i * 45f, 0));
        Part("Stalk", body, PrimitiveMesh.Cylinder, p.Stalk, new(0.03f, 1.14f, 0), new(0.16f, 0.14f, 0.16f), new(0, 0, -12));
        Part("Leaf", body, PrimitiveMesh.Sphere, p.LeafGreen, new(0.24f, 1.06f, 0.08f), new(0.4f, 0.05f, 0.22f), new(0, 30, 10));
        // Carved, diamond-shaped eyes.
        Part("EyeL", body, PrimitiveMesh.Cube, p.Pupil, new(-0.25f, 0.7f, 0.8f), new(0.16f, 0.16f, 0.06f), new(0, 0, 45));
        Part("EyeR", body, PrimitiveMesh.Cube, p.Pupil, new(0.25f, 0.7f, 0.8f), new(0.16f, 0.16f, 0.06f), new(0, 0, 45));
        Part("Mouth", body, PrimitiveMesh.Cube, p.Pupil, new(0, 0.42f, 0.8f), new(0.42f, 0.08f, 0.06f));
        Feet(body, p.PumpkinRib, spread: 0.35f, size: 0.28f);
    }

    /// <summary>
    /// Spread is measured from the middle, so the eyes are twice that apart: 0.22 for the carrot's
    /// 0.11. The caller picks z to suit the body's depth at eye height; too small a value buries
    /// the eyes.
    /// </summary>
    private static void Eyes(Transform body, Palette p, float y, float z, float spread, float size)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Part(side < 0 ? "EyeL" : "EyeR", body, PrimitiveMesh.Sphere, p.EyeWhite, new(side * spread, y, z), new(size, size, size * 0.7f));
            // The pupil is pushed forward in proportion to eye size so that the white does not
            // hide it: for the carrot, 0.23 + 0.15 * 0.3 = 0.275.
            Part(side < 0 ? "PupilL" : "PupilR", body, PrimitiveMesh.Sphere, p.Pupil, new(side * spread, y, z + size * 0.3f), new(size * 0.5f, size * 0.5f, size * 0.3f));
        }
    }

    /// <summary>
    /// Height and shape follow size, so larger feet also sit higher: the melon's 0.26 puts their
    /// centres at 0.104. The forward shift of 0.04 is the same for every kind.
    /// </summary>
    private static void Feet(Transform body, Material material, float spread, float size)
    {
        Part("FootL", body, PrimitiveMesh.Sphere, material, new(-spread, size * 0.4f, 0.04f), new(size, size * 0.7f, size * 1.3f));
        Part("FootR", body, PrimitiveMesh.Sphere, material, new(spread, size * 0.4f, 0.04f), new(size, size * 0.7f, size * 1.3f));
    }

    /// <summary>
    /// Position comes before scale, and both are plain vectors, so swapping them still compiles.
    /// Angles are in degrees, and leaving them out means no rotation.
    /// </summary>
    private static void Part(string name, Transform parent, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
        => Primitive.Create(name, mesh, material, parent, position, scale, VectorMath.Euler(euler));
}
