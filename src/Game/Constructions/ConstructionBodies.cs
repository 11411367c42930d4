/*
 * Holds the damage, range and timing numbers of the six constructions and builds their bodies out
 * of primitive meshes. Each Build method opens a Frame with the record values, hangs parts under
 * the root f.T, gives the level 2 and level 3 pieces to Levels, passes the parts its weapon needs
 * to that body's weapon method, and returns the result of Done. Positions, angles in degrees and
 * scales are local to the parent: whatever hangs on an empty moves with it, and a child of a
 * scaled part is scaled too.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

// The six bodies and their weapons. Records: about two or three constructions should hold waves the chef alone
// cannot, from carrots of 20 health to pumpkins of 200, doubled by the last level.
public static partial class ConstructionTemplates
{
    // A carrot (20) crossing a flat weapon at its pace takes a single strike (0.3 s after the contact, the next
    // 0.6 s later), so that strike must finish it: at 12 and 18 every carrot walked over them alive. The trap
    // covers one cell and hits harder; the blades sweep wider.
    public const int TrapDamage = 24;
    /// <summary>
    /// Exactly a carrot's health: with coefficient 1, GetDamage gives floor(1 × 20) = 20. There is
    /// no margin, so 19 would let a carrot cross alive after its single strike.
    /// </summary>
    public const int BladesDamage = 20;
    /// <summary>
    /// A pumpkin of 200 takes 7 hits at this damage, and 14 once its health has doubled to 400.
    /// </summary>
    public const int CrossbowDamage = 30;
    public const float CrossbowRadius = 6f;
    public const int HammerDamage = 40;
    public const float HammerReload = 0.9f;
    public const int ToasterDamage = 25;
    /// <summary>
    /// BulletController.ShootForward takes seconds where its parameter says speed, so with a fixed
    /// flight time a farther aim point makes a faster toast, not a later arrival.
    /// </summary>
    public const float ToastFlight = 0.5f;
    public const int MixerDamage = 20;
    public const float MixerRadius = 7f;
    /// <summary>
    /// Measured around the landing point. The ball aims at where the target stood at launch, so
    /// this radius has to make up for the distance walked during the flight.
    /// </summary>
    public const float MixerSplash = 2.5f;
    /// <summary>
    /// Units per second, the divisor in ShootBallisticTraectory, so it must stay above zero. A shot
    /// across the full radius of 7 flies 7 / 8 = 0.875 s; a target then has to cover about 2.5
    /// units in that time to leave the splash.
    /// </summary>
    public const float MixerBallSpeed = 8f;
    public const float MixerDelay = 1.5f;

    /// <summary>Flat plate with a 3 × 3 grid of silver cones that thrust up; enemies walk over it.</summary>
    internal static GameObject BuildTrap(Palette p)
    {
        // The two bodies that enemies walk over pass carve: false and a height of 0.3; the four
        // standing ones pass true and 0.8. Change the two values together.
        var f = new Frame("Trap", ConstructionType.Construction_1_Trap, TrapDamage, 0f, new Vector3(0.9f, 0.3f, 0.9f), carve: false);
        f.Part(f.T, "Plate", PrimitiveMesh.Cube, p.Plate, new Vector3(0f, 0.05f, 0f), new Vector3(0.92f, 0.1f, 0.92f));
        // One parent for all nine cones, so a single local height tween, such as the one in
        // ConstructionSpikeAnimator, lifts the whole grid. The cones sit at local height 0, which
        // leaves their rest height to SpikeRest alone.
        var spikes = f.Empty(f.T, "Spikes", new Vector3(0f, SpikeRest, 0f));
        // Cone centres lie at -0.28, 0 and 0.28; with a width of 0.16 the outer ones end at 0.36,
        // inside the plate's half width of 0.46.
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
                f.Part(spikes.Transform, "Spike", PrimitiveMesh.Cone, p.Silver, new Vector3(x * 0.28f, 0f, z * 0.28f), new Vector3(0.16f, 0.32f, 0.16f));
        var rim2 = f.Part(f.T, "RimLevel2", PrimitiveMesh.Cube, p.Butter, new Vector3(0f, 0.11f, -0.44f), new Vector3(0.92f, 0.04f, 0.06f));
        var rim3 = f.Part(f.T, "RimLevel3", PrimitiveMesh.Cube, p.Butter, new Vector3(0f, 0.11f, 0.44f), new Vector3(0.92f, 0.04f, 0.06f));
        // Argument order is level order, level 2 first. Construction.SetLevel applies one entry
        // and undoes no earlier one, so a piece shown at level 2 stays on at level 3 unless that
        // level's entry hides it.
        f.Levels(rim2, rim3);
        TrapWeapon(f, spikes, p);
        return f.Done();
    }

    /// <summary>Low hub with four long flat blades; enemies walk over it.</summary>
    internal static GameObject BuildBlades(Palette p)
    {
        var f = new Frame("Blades", ConstructionType.Construction_2_Blades, BladesDamage, 0f, new Vector3(0.9f, 0.3f, 0.9f), carve: false);
        f.Part(f.T, "Base", PrimitiveMesh.Cylinder, p.DarkSteel, new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.04f, 0.5f));
        // The turning parts hang here, centred on the axis, so they spin in place. A bar 1.5 long
        // reaches 0.75 from the centre, well past the half cell of 0.5.
        var rotor = f.Empty(f.T, "Rotor", new Vector3(0f, 0.14f, 0f));
        f.Part(rotor.Transform, "Hub", PrimitiveMesh.Cylinder, p.Steel, Vector3.Zero, new Vector3(0.26f, 0.06f, 0.26f));
        // Two bars across the hub make the four blades.
        for (int i = 0; i < 2; i++)
            f.Part(rotor.Transform, "Blade", PrimitiveMesh.Cube, p.Silver, Vector3.Zero, new Vector3(1.5f, 0.03f, 0.14f), new Vector3(0f, i * 90f, 0f));
        var cap2 = f.Part(rotor.Transform, "CapLevel2", PrimitiveMesh.Sphere, p.Butter, new Vector3(0f, 0.08f, 0f), new Vector3(0.18f));
        // Groups the four tips so that one object switches them for level 3, and hangs on the
        // rotor so that they turn with the blades.
        var tips3 = f.Empty(rotor.Transform, "TipsLevel3", Vector3.Zero);
        for (int i = 0; i < 2; i++)
        {
            // The same angle as the bar's yaw of i × 90°, but in radians for MathF.
            float a = i * MathF.PI / 2f;
            // A positive yaw turns +x towards -z, hence the minus on the sine: i = 0 gives (0.72,
            // 0, 0) and i = 1 gives (0, 0, -0.72). At these two angles the ± pair would hide a
            // wrong sign; at others the tips would leave their blades.
            var dir = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * 0.72f;
            // Spans 0.67 to 0.77 along the blade, and is wider and thicker than the bar, so it
            // caps the end at 0.75 instead of being buried in it.
            f.Part(tips3.Transform, "Tip", PrimitiveMesh.Cube, p.Tomato, dir, new Vector3(0.1f, 0.05f, 0.16f), new Vector3(0f, i * 90f, 0f));
            f.Part(tips3.Transform, "Tip", PrimitiveMesh.Cube, p.Tomato, -dir, new Vector3(0.1f, 0.05f, 0.16f), new Vector3(0f, i * 90f, 0f));
        }
        f.Levels(cap2, tips3);
        BladesWeapon(f, rotor);
        return f.Done();
    }

    /// <summary>Post with a turning head: stock, bow arms, string and a loaded bolt.</summary>
    internal static GameObject BuildCrossbow(Palette p)
    {
        var f = new Frame("Crossbow", ConstructionType.Construction_3_Crossbow, CrossbowDamage, CrossbowRadius, new Vector3(0.9f, 0.8f, 0.9f), carve: true);
        f.Part(f.T, "Base", PrimitiveMesh.Cylinder, p.DarkSteel, new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.06f, 0.8f));
        f.Part(f.T, "Post", PrimitiveMesh.Cylinder, p.DarkWood, new Vector3(0f, 0.45f, 0f), new Vector3(0.2f, 0.35f, 0.2f));
        var head = f.Empty(f.T, "Head", new Vector3(0f, 0.9f, 0f));
        // A separate node inside the head: turning the head and shifting this one write to
        // different transforms, and a shift along local z follows the direction the head faces.
        var recoil = f.Empty(head.Transform, "Recoil", Vector3.Zero);
        var r = recoil.Transform;
        f.Part(r, "Stock", PrimitiveMesh.Cube, p.Wood, new Vector3(0f, 0f, -0.05f), new Vector3(0.16f, 0.14f, 0.9f));
        // The yaw sweeps the arm back: its inner end lies near z = 0.34 and its outer end near
        // 0.14, close to the string at 0.08. The right arm mirrors it with the opposite sign.
        f.Part(r, "ArmLeft", PrimitiveMesh.Cube, p.DarkSteel, new Vector3(-0.3f, 0f, 0.24f), new Vector3(0.6f, 0.06f, 0.08f), new Vector3(0f, -20f, 0f));
        f.Part(r, "ArmRight", PrimitiveMesh.Cube, p.DarkSteel, new Vector3(0.3f, 0f, 0.24f), new Vector3(0.6f, 0.06f, 0.08f), new Vector3(0f, 20f, 0f));
        f.Part(r, "String", PrimitiveMesh.Cube, p.String, new Vector3(0f, 0.02f, 0.08f), new Vector3(1.05f, 0.02f, 0.02f));
        var loaded = f.Part(r, "LoadedBolt", PrimitiveMesh.Cube, p.Bolt, new Vector3(0f, 0.1f, 0.2f), new Vector3(0.05f, 0.05f, 0.6f));
        // The bolt's scale (0.05, 0.05, 0.6) multiplies these numbers. After the 90° turn the
        // cone's y runs along the bolt, so it comes out 1.6 × 0.05 = 0.08 wide and 0.25 × 0.6 =
        // 0.15 long, centred 0.55 × 0.6 = 0.33 ahead of the bolt's middle. Resizing the bolt
        // distorts the tip.
        f.Part(loaded.Transform, "Tip", PrimitiveMesh.Cone, p.Silver, new Vector3(0f, 0f, 0.55f), new Vector3(1.6f, 0.25f, 1.6f), new Vector3(90f, 0f, 0f));
        // At the loaded bolt's height and front end (0.2 + 0.3 = 0.5), so a shot that starts here
        // appears to leave from the bolt on show.
        var muzzle = f.Empty(r, "BoltStart", new Vector3(0f, 0.1f, 0.5f));
        var scope2 = f.Part(r, "ScopeLevel2", PrimitiveMesh.Cylinder, p.Butter, new Vector3(0f, 0.14f, -0.3f), new Vector3(0.08f, 0.12f, 0.08f), new Vector3(90f, 0f, 0f));
        var shield3 = f.Part(r, "ShieldLevel3", PrimitiveMesh.Cube, p.Tomato, new Vector3(0f, -0.02f, 0.42f), new Vector3(0.4f, 0.22f, 0.04f));
        f.Levels(scope2, shield3);
        CrossbowWeapon(f, head, recoil, loaded, muzzle, p);
        return f.Done();
    }

    /// <summary>Block with two mallets hinged on its sides that slam down with dust.</summary>
    internal static GameObject BuildHammer(Palette p)
    {
        var f = new Frame("Hammer", ConstructionType.Construction_4_Hammer, HammerDamage, 0f, new Vector3(0.9f, 0.8f, 0.9f), carve: true);
        f.Part(f.T, "Block", PrimitiveMesh.Cube, p.Carrot, new Vector3(0f, 0.35f, 0f), new Vector3(0.6f, 0.7f, 0.7f));
        f.Part(f.T, "Top", PrimitiveMesh.Cube, p.Cocoa, new Vector3(0f, 0.74f, 0f), new Vector3(0.66f, 0.08f, 0.76f));
        var left = Mallet(f, p, "HingeLeft", -1f);
        var right = Mallet(f, p, "HingeRight", 1f);
        var band2 = f.Part(f.T, "BandLevel2", PrimitiveMesh.Cube, p.Butter, new Vector3(0f, 0.5f, 0f), new Vector3(0.62f, 0.08f, 0.72f));
        var studs3 = f.Empty(f.T, "StudsLevel3", Vector3.Zero);
        f.Part(studs3.Transform, "Stud", PrimitiveMesh.Sphere, p.Silver, new Vector3(0f, 0.82f, 0.2f), new Vector3(0.14f));
        f.Part(studs3.Transform, "Stud", PrimitiveMesh.Sphere, p.Silver, new Vector3(0f, 0.82f, -0.2f), new Vector3(0.14f));
        f.Levels(band2, studs3);
        HammerWeapon(f, left, right);
        return f.Done();
    }

    // A hinge at the block's top edge, turned so that its local -x points away from the block: both mallets
    // share one rest angle, leaning out a little, and one swing angle that lays them on the floor beside it.
    private static GameObject Mallet(Frame f, Palette p, string name, float side)
    {
        var hinge = f.Empty(f.T, name, new Vector3(side * 0.32f, 0.75f, 0f));
        hinge.Transform.LocalRotation = VectorMath.Euler(0f, side < 0f ? 0f : 180f, 0f);
        // The tilt needs its own node: a swing such as ConstructionHammerAnim's sets absolute
        // local angles, which would wipe out the hinge's 180° turn if both shared one transform.
        var mallet = f.Empty(hinge.Transform, "Mallet", Vector3.Zero);
        // A swing returns to the animator's StartRotation; if that differs from this angle, the
        // mallet settles in another pose after its first blow.
        mallet.Transform.LocalRotation = VectorMath.Euler(MalletRest);
        f.Part(mallet.Transform, "Handle", PrimitiveMesh.Cylinder, p.Wood, new Vector3(0f, 0.4f, 0f), new Vector3(0.07f, 0.4f, 0.07f));
        // The head's centre is 0.8 from a hinge 0.75 above the floor, so changing the handle
        // length or the hinge height also changes the angle at which it meets the floor.
        f.Part(mallet.Transform, "Head", PrimitiveMesh.Cube, p.DarkSteel, new Vector3(0f, 0.8f, 0f), new Vector3(0.24f, 0.22f, 0.46f));
        // The hinge carries only the side's turn; the part to swing is its "Mallet" child.
        return hinge;
    }

    /// <summary>Chrome box with two slots and a lever; tan toasts fly to a point ahead.</summary>
    internal static GameObject BuildToaster(Palette p)
    {
        // Radius 0, as for the trap, blades and hammer; only the crossbow and the mixer pass a
        // detection radius.
        var f = new Frame("Toaster", ConstructionType.Construction_5_Toaster, ToasterDamage, 0f, new Vector3(0.9f, 0.8f, 0.9f), carve: true);
        f.Part(f.T, "Body", PrimitiveMesh.Cube, p.Chrome, new Vector3(0f, 0.33f, 0f), new Vector3(0.62f, 0.62f, 0.8f));
        f.Part(f.T, "Base", PrimitiveMesh.Cube, p.DarkSteel, new Vector3(0f, 0.03f, 0f), new Vector3(0.68f, 0.06f, 0.86f));
        // The body's top is at 0.64 and the slot spans 0.635 to 0.655, so it stands slightly proud
        // and the two faces do not flicker.
        f.Part(f.T, "SlotLeft", PrimitiveMesh.Cube, p.Cocoa, new Vector3(-0.13f, 0.645f, 0f), new Vector3(0.1f, 0.02f, 0.56f));
        f.Part(f.T, "SlotRight", PrimitiveMesh.Cube, p.Cocoa, new Vector3(0.13f, 0.645f, 0f), new Vector3(0.1f, 0.02f, 0.56f));
        // Reaches up to 0.72, leaving 0.065 of toast visible above the slot.
        f.Part(f.T, "ToastLeft", PrimitiveMesh.Cube, p.Toast, new Vector3(-0.13f, 0.66f, 0f), new Vector3(0.06f, 0.12f, 0.44f));
        f.Part(f.T, "ToastRight", PrimitiveMesh.Cube, p.Toast, new Vector3(0.13f, 0.66f, 0f), new Vector3(0.06f, 0.12f, 0.44f));
        var lever = f.Part(f.T, "Lever", PrimitiveMesh.Cube, p.Tomato, new Vector3(0.35f, 0.45f, 0f), new Vector3(0.1f, 0.06f, 0.16f));
        var dial2 = f.Part(f.T, "DialLevel2", PrimitiveMesh.Cylinder, p.Butter, new Vector3(0f, 0.3f, 0.41f), new Vector3(0.16f, 0.02f, 0.16f), new Vector3(90f, 0f, 0f));
        var crown3 = f.Part(f.T, "CrownLevel3", PrimitiveMesh.Cube, p.Butter, new Vector3(0f, 0.7f, 0f), new Vector3(0.5f, 0.04f, 0.04f));
        f.Levels(dial2, crown3);
        ToasterWeapon(f, lever, p);
        return f.Done();
    }

    /// <summary>Stand mixer with a bowl and a spinning whisk; lobs dough balls.</summary>
    internal static GameObject BuildMixer(Palette p)
    {
        var f = new Frame("Mixer", ConstructionType.Construction_6_Mixer, MixerDamage, MixerRadius, new Vector3(0.9f, 0.8f, 0.9f), carve: true);
        f.Part(f.T, "Foot", PrimitiveMesh.Cube, p.Tomato, new Vector3(0f, 0.06f, 0f), new Vector3(0.7f, 0.12f, 0.86f));
        f.Part(f.T, "Column", PrimitiveMesh.Cube, p.Tomato, new Vector3(0f, 0.5f, -0.3f), new Vector3(0.3f, 0.8f, 0.22f));
        f.Part(f.T, "Arm", PrimitiveMesh.Cube, p.Tomato, new Vector3(0f, 0.95f, -0.05f), new Vector3(0.32f, 0.22f, 0.7f));
        f.Part(f.T, "Bowl", PrimitiveMesh.Cylinder, p.Chrome, new Vector3(0f, 0.3f, 0.08f), new Vector3(0.5f, 0.18f, 0.5f));
        var dough = f.Part(f.T, "Dough", PrimitiveMesh.Sphere, p.Dough, new Vector3(0f, 0.46f, 0.08f), new Vector3(0.36f, 0.16f, 0.36f));
        // Shares the bowl's z of 0.08, so a spin about local y stays centred in the bowl.
        var whisk = f.Empty(f.T, "Whisk", new Vector3(0f, 0.62f, 0.08f));
        f.Part(whisk.Transform, "Shaft", PrimitiveMesh.Cylinder, p.Silver, new Vector3(0f, 0.12f, 0f), new Vector3(0.04f, 0.12f, 0.04f));
        f.Part(whisk.Transform, "LoopA", PrimitiveMesh.Cube, p.Silver, Vector3.Zero, new Vector3(0.26f, 0.2f, 0.03f));
        f.Part(whisk.Transform, "LoopB", PrimitiveMesh.Cube, p.Silver, Vector3.Zero, new Vector3(0.03f, 0.2f, 0.26f));
        var knob2 = f.Part(f.T, "KnobLevel2", PrimitiveMesh.Sphere, p.Butter, new Vector3(0.18f, 0.9f, -0.3f), new Vector3(0.12f));
        var stripe3 = f.Part(f.T, "StripeLevel3", PrimitiveMesh.Cube, p.Butter, new Vector3(0f, 1.07f, -0.05f), new Vector3(0.08f, 0.02f, 0.7f));
        f.Levels(knob2, stripe3);
        // Hangs on the root, not on the whisk, so the whisk's spin does not turn the launch point.
        var launch = f.Empty(f.T, "BallStart", new Vector3(0f, 0.6f, 0.08f));
        MixerWeapon(f, whisk, dough, launch, p);
        return f.Done();
    }
}
