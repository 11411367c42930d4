/*
 * Checks how tutorial progress is kept in preferences: how the key is formed, when a flag exists
 * or counts as completed, and that saving flushes at once. The fixture owns the store, and its
 * runtime is made current before flags are read or tutorials created, since neither is handed the
 * fixture.
 */
using KitchenSiege.Engine;
using KitchenSiege.Game.Tutorial;

namespace KitchenSiege.Game.Tests.Tutorial;

public sealed class TutorFlagsTests
{
    private readonly GameFixture _game = new(tutorials: true);

    /// <summary>
    /// Renaming an enum member keeps saved flags valid; renumbering it would orphan them.
    /// </summary>
    [Theory]
    [InlineData(TutorType.none, "Tutor_0")]
    [InlineData(TutorType.movement, "Tutor_10")]
    [InlineData(TutorType.settingConstructions, "Tutor_20")]
    public void The_key_is_the_prefix_and_the_number_not_the_name(TutorType type, string key)
        => Assert.Equal(key, TutorFlags.Key(type));

    /// <summary>
    /// Null means no key is stored. A value of 2 exists without being completed, so the two
    /// questions can differ.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void A_flag_exists_whatever_it_holds_and_is_completed_only_at_one(int? stored, bool exists, bool completed)
    {
        if (stored is int value) _game.Preferences.SetInt("Tutor_20", value);
        _game.Runtime.MakeCurrent();
        Assert.Equal(exists, TutorFlags.Exists(TutorType.settingConstructions));
        Assert.Equal(completed, Tutor<HandMoveSetTutor>().IsCompletedInDB());
    }

    /// <summary>
    /// Factories rather than instances, because this data is built before the test makes its
    /// runtime current.
    /// </summary>
    public static TheoryData<Func<ITutor>, string> Tutors => new()
    {
        { () => Tutor<JoystickChangePositionChecker>(), "Tutor_10" },
        { () => Tutor<HandMoveSetTutor>(), "Tutor_20" },
    };

    [Theory]
    [MemberData(nameof(Tutors))]
    public void Each_tutorial_stores_one_under_its_own_key_and_flushes_at_once(Func<ITutor> make, string key)
    {
        _game.Runtime.MakeCurrent();
        var tutor = make();
        // Read after the tutorial is created, so the difference counts only the flush from saving.
        int flushes = _game.Preferences.FlushCount;

        tutor.SaveToDB();

        Assert.Equal(1, _game.Preferences.GetInt(key, -1));
        Assert.Equal(flushes + 1, _game.Preferences.FlushCount);
        Assert.True(tutor.IsCompletedInDB());
        // Saving one tutorial must not write another's key.
        Assert.Single(_game.Preferences.All.Keys, k => k.StartsWith(TutorFlags.KeyPrefix, StringComparison.Ordinal));
    }

    /// <summary>A tutorial on an inactive object: it never starts, only its flag is used.</summary>
    private static T Tutor<T>() where T : Behaviour, ITutor, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Deactivated before the component is added, so the tutorial is never on an active object.
        go.SetActive(false);
        return go.AddComponent<T>();
    }
}
