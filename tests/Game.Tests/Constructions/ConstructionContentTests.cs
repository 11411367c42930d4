/*
 * Checks the content of the six construction templates: their data, tags, collision layers, level
 * looks, materials and moving parts. The first test takes each template from the card catalogue
 * and examines it as a ghost before calling SetOnPlace and raising its level. The others get
 * constructions from WeaponRig, either placed or still a ghost, and advance time through it,
 * because removal, striking and spinning show only after frames have run.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Constructions;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Constructions;

public sealed class ConstructionContentTests
{
    private readonly WeaponRig _rig = new();

    /// <summary>
    /// The last value tells whether the root has a carving NavMeshObstacle. Trap and Blades have
    /// none, and the blades test below puts an enemy right on top of them.
    /// </summary>
    public static TheoryData<ConstructionType, int, bool> Templates => new()
    {
        { ConstructionType.Construction_1_Trap, ConstructionTemplates.TrapDamage, false },
        { ConstructionType.Construction_2_Blades, ConstructionTemplates.BladesDamage, false },
        { ConstructionType.Construction_3_Crossbow, ConstructionTemplates.CrossbowDamage, true },
        { ConstructionType.Construction_4_Hammer, ConstructionTemplates.HammerDamage, true },
        { ConstructionType.Construction_5_Toaster, ConstructionTemplates.ToasterDamage, true },
        { ConstructionType.Construction_6_Mixer, ConstructionTemplates.MixerDamage, true },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_carries_its_record_its_tagged_root_shape_and_ghost_layers(ConstructionType type, int damage, bool carves)
    {
        var deck = _rig.Host.Runtime.Resources.Load<DeckSetup>(DeckSetup.ResourcePath)!;
        var card = deck.GetConstruction(type)!;
        // Perk cards in the catalogue share construction types, so this confirms that the lookup
        // met the card that carries a template.
        Assert.False(card.isPerk);
        var construction = card.construction!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Construction>()!;
        var data = construction.GetConstructionData();

        Assert.Equal((type, damage, 3), (data.constructionType, data.damage, data.maxLevel));
        var root = construction.GameObject;
        Assert.Equal(Construction.ObjectTag, root.Tag);
        Assert.NotNull(root.GetComponent<Collider>());
        Assert.Equal(ConstructionLayers.BlockingMask.Value, construction.layerMask.Value);
        // No shape of a ghost lies where the ghost test or the pointer ray looks.
        foreach (var shape in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            // The search includes inactive children, so a shape that is switched off now can't
            // join the masks unnoticed when it is shown later.
            Assert.Equal(ConstructionLayers.Ghost, shape.GameObject.Layer);
            Assert.False(construction.layerMask.Contains(shape.GameObject.Layer));
            Assert.False(ConstructionLayers.PointerMask.Contains(shape.GameObject.Layer));
        }
        // The pattern is false both for a missing obstacle and for one that does not carve, so
        // either satisfies the Trap and Blades rows.
        Assert.Equal(carves, root.GetComponent<NavMeshObstacle>() is { Carving: true });
        Assert.NotEmpty(construction.MeshRenderers);
        Assert.NotNull(construction.ConstructionPoints);
        if (type is ConstructionType.Construction_3_Crossbow or ConstructionType.Construction_6_Mixer)
            Assert.True(data.detectionRadius > 5f);

        // Levels 2 and 3 each show something the level before did not.
        int Visible() => root.GetComponentsInChildren<MeshRenderer>().Length;
        // The construction is placed before its levels are set, so the counts below compare
        // finished looks and not the ghost.
        construction.SetOnPlace();
        construction.SetLevel(1);
        int one = Visible();
        construction.SetLevel(2);
        int two = Visible();
        construction.SetLevel(3);
        // Both comparisons are strict, so a level that only swaps one part for another would fail.
        Assert.True(one < two && two < Visible());
        // Level 4 is past the maxLevel of 3. The record takes it as given, without clamping or
        // logging an error.
        construction.SetLevel(4);
        Assert.Equal(4, construction.GetConstructionData().level);
        Assert.Empty(_rig.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Placing_hands_back_each_renderer_its_own_material_and_drops_the_footprint()
    {
        var construction = _rig.Place(ConstructionTemplates.ToasterPath, Vector3.Zero, placed: false);
        // ToList fixes the references now; a lazy query would run after the swap and compare the
        // renderers with themselves.
        var own = construction.MeshRenderers.Select(r => r.SharedMaterial).ToList();
        var ghostLook = new Material("Ghost", Color.Green);
        construction.SetMaterial(ghostLook, false);
        Assert.All(construction.MeshRenderers, r => Assert.Same(ghostLook, r.SharedMaterial));
        // False tints the building material red and true tints it green, both at 0.3 alpha.
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), construction.BuildingMaterial!.Color);
        construction.SetMaterial(ghostLook, true);
        Assert.Equal(new Color(0f, 1f, 0f, 0.3f), construction.BuildingMaterial.Color);

        construction.SetOnPlace();
        // One frame is run so that removal of the footprint has taken effect before it is looked
        // up.
        _rig.Step();

        Assert.Equal(own, construction.MeshRenderers.Select(r => r.SharedMaterial));
        Assert.Null(construction.Transform.Find("ConstructionPoints"));
    }

    [Fact]
    public void The_blades_turn_when_they_strike_and_the_mixer_whisk_spins_once_a_second()
    {
        var blades = _rig.Place(ConstructionTemplates.BladesPath, Vector3.Zero);
        var mixer = _rig.Place(ConstructionTemplates.MixerPath, new Vector3(5f, 0f, 0f));
        var rotor = blades.Transform.Find("Rotor")!;
        var whisk = mixer.Transform.Find("Whisk")!;
        // The enemy waits 8 units away while the constructions start up, then is moved onto the
        // blades to set off a strike.
        var enemy = _rig.Enemy(new Vector3(0f, 0f, 8f));
        _rig.Step(2);
        float whiskStart = whisk.EulerAngles.Y;

        enemy.Transform.Position = Vector3.Zero;
        _rig.Seconds(1f);

        // A dot product near 1 or -1 means the same orientation, so both signs are excluded. The
        // 0.99 limit asks for a turn of more than about 16 degrees.
        Assert.True(Quaternion.Dot(rotor.Rotation, Quaternion.Identity) is < 0.99f and > -0.99f);
        // With the second already run this makes 1.23 turns. DeltaAngle drops the full turn and
        // leaves about 83 degrees, and the absolute value accepts either direction.
        _rig.Seconds(0.25f - 0.02f);
        float quarter = Mathf.DeltaAngle(whiskStart, whisk.EulerAngles.Y);
        Assert.InRange(MathF.Abs(quarter), 60f, 120f);
    }
}
