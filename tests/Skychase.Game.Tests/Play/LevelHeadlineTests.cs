/*
 * Checks how the level-complete card cuts a short headline out of a level's objective text.
 */
using Skychase.Game.Play;

namespace Skychase.Game.Tests.Play;

public class LevelHeadlineTests
{
    /// <summary>
    /// A leading LEVEL line is dropped, then whichever mark comes first decides: an exclamation
    /// stays, a colon goes, and neither keeps everything.
    /// </summary>
    [Theory]
    [InlineData("LEVEL 6\nTaxi! Passengers wait at the bus stop.", "Taxi!")]
    [InlineData("LEVEL 7\nDowntown rush: collect the donuts!", "Downtown rush")]
    [InlineData("LEVEL 3\nFly! Press F: climb with E.", "Fly!")]
    [InlineData("LEVEL 2\nKeep left, then jump", "Keep left, then jump")]
    [InlineData("Cross the bridge to the finish gate!", "Cross the bridge to the finish gate!")]
    [InlineData("LEVEL 9\n  The western fields : take the ramps", "The western fields")]
    public void The_headline_is_the_objective_s_first_words_up_to_its_first_exclamation_or_colon(string objective, string headline) =>
        Assert.Equal(headline, LevelCompleteCard.HeadlineOf(objective));
}
