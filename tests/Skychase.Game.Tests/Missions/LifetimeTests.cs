/*
 * Checks components that act when their object is activated, has its first frame or is
 * deactivated: a panel that hides itself, an object that removes itself and a beacon that writes
 * to the hub's objective box. Each object is made inactive before its component is added and
 * configured, so that the activation under test is the first to see the settings. Delays are
 * checked just before and just after they run out.
 */
using Skychase.Game.Missions;
using Skychase.Platform.Core;

namespace Skychase.Game.Tests.Missions;

/// <summary>Objects that tie a side effect to their own activation or lifetime: messages, self-hiding and self-removal.</summary>
public class LifetimeTests
{
    private static GameObject SelfHiding(GameWorld w, float time)
    {
        var panel = w.Engine.CreateObject("Panel");
        panel.SetActive(false);
        panel.AddComponent<hideGameObject>().time = time;
        return panel;
    }

    [Fact]
    public void A_panel_shown_three_times_hides_itself_three_times_each_a_full_delay_after_showing()
    {
        var w = new GameWorld();
        var panel = SelfHiding(w, 1.5f);
        // Each round checks at 1.45 and 1.55 seconds around the 1.5-second delay, then waits
        // before showing the panel again. The panel is only deactivated, so it can be reused.
        for (var shown = 0; shown < 3; shown++)
        {
            panel.SetActive(true);
            w.RunFor(1.45f);
            Assert.True(panel.ActiveSelf);
            w.RunFor(0.1f);
            Assert.False(panel.ActiveSelf);
            w.RunFor(0.5f);
        }
        Assert.True(panel.IsAlive);
    }

    [Fact]
    public void A_panel_hidden_early_and_shown_again_is_still_hidden_by_the_earlier_showing()
    {
        // Each activation schedules a hide of its own; a new one does not cancel the last.
        var w = new GameWorld();
        var panel = SelfHiding(w, 1f);
        panel.SetActive(true);
        w.RunFor(0.5f);
        panel.SetActive(false);
        panel.SetActive(true);
        // This is 1.05 seconds after the first showing but only 0.55 after the second, so the hide
        // can only come from the first.
        w.RunFor(0.55f);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The columns are the delay and two moments around it. A delay of 0 still leaves the object in
    /// place until its first frame, which removes it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f / 60f)]
    [InlineData(0.5f, 0.45f, 0.55f)]
    [InlineData(2f, 1.95f, 2.05f)]
    public void A_timed_removal_counts_from_the_first_frame(float destroyTime, float stillThereAt, float goneAt)
    {
        var w = new GameWorld();
        var spark = w.Engine.CreateObject("Spark");
        spark.SetActive(false);
        spark.AddComponent<DestroyGameObjectAtSpecificTime>().destroyTime = destroyTime;
        // A full second passes while the object is inactive, longer than two of the three delays,
        // and must not count.
        w.RunFor(1f);
        Assert.True(spark.IsAlive); // an inactive object has no first frame yet
        spark.SetActive(true);
        w.RunFor(stillThereAt);
        Assert.True(spark.IsAlive);
        w.RunFor(goneAt - stillThereAt);
        Assert.False(spark.IsAlive);
    }

    /// <summary>
    /// With only the enable flag set, hiding the beacon leaves the earlier text and the open box as
    /// they were. With only the disable flag, the box first opens when the beacon is hidden.
    /// </summary>
    public static TheoryData<bool, bool, string?, string?> MessageCases => new()
    {
        // enable flag, disable flag, text after showing, text after hiding (null: the box stays shut)
        { true, true, "Stage 2: the rooftops", "Stage cleared!" },
        { true, false, "Stage 2: the rooftops", "Stage 2: the rooftops" },
        { false, true, null, "Stage cleared!" },
        { false, false, null, null },
    };

    [Theory]
    [MemberData(nameof(MessageCases))]
    public void Messages_show_in_the_objective_box_only_for_the_flags_that_are_set(bool onEnable, bool onDisable, string? shown, string? hidden)
    {
        var w = new GameWorld();
        var f = new HubFixture(w);
        w.Frames(1);
        // The text is emptied first, so a message that should not appear can be told from one left
        // behind.
        f.Hub.objectiveText!.text = "";
        var beacon = w.Engine.CreateObject("Beacon");
        beacon.SetActive(false);
        var messages = beacon.AddComponent<UserMessages>();
        messages.EnableMessageService = onEnable;
        messages.DisableMessageService = onDisable;
        messages.EnableMessage = "Stage 2: the rooftops";
        messages.DisableMessage = "Stage cleared!";

        beacon.SetActive(true);
        AssertBox(f, shown);
        beacon.SetActive(false);
        AssertBox(f, hidden);
    }

    /// <summary>
    /// A null expectation stands for a shut box with empty text; otherwise the box must be open
    /// with exactly that text.
    /// </summary>
    private static void AssertBox(HubFixture f, string? expected)
    {
        Assert.Equal(expected != null, f.Hub.objectivepanel!.ActiveSelf);
        Assert.Equal(expected ?? "", f.Hub.objectiveText!.text);
    }
}
