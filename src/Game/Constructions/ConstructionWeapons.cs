using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Constructions;

// The weapons of the six templates: interactor, animation and state machine, wired to the template's construction.
public static partial class ConstructionTemplates
{
    internal const float SpikeRest = 0.02f;

    private static void TrapWeapon(Frame f, GameObject spikes, Palette p) { }

    private static void BladesWeapon(Frame f, GameObject rotor) { }

    private static void CrossbowWeapon(Frame f, GameObject head, GameObject recoil, GameObject loaded, GameObject muzzle, Palette p) { }

    private static void HammerWeapon(Frame f, GameObject left, GameObject right) { }

    private static void ToasterWeapon(Frame f, GameObject lever, Palette p) { }

    private static void MixerWeapon(Frame f, GameObject whisk, GameObject launch, Palette p) { }
}
