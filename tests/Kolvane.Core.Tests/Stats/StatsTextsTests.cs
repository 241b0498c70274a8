/*
 * Checks the statistics texts against the repository's real dictionaries, loaded through
 * LocalizationCatalog. One test fixes the exact English share message, and the other runs for each
 * supported language to catch texts that are missing, left unfilled or still in English.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Stats;
using Kolvane.Core.Tests.Localization;

namespace Kolvane.Core.Tests.Stats;

public class StatsTextsTests
{
    /// <summary>
    /// The codes come from the supported list, so a language added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Codes => new(LocalizationLanguages.SupportedCodes);

    [Fact]
    public void The_english_share_message_is_the_one_players_will_paste()
    {
        var catalog = new LocalizationCatalog();
        catalog.Initialize("en", RepoFiles.RealDictionaries());

        Assert.Equal("Daily task 2027-01-02 solved in 3:12",
            StatsTexts.DailyShareMessage(catalog.Get(StatsTexts.DailyShareKey), new DateOnly(2027, 1, 2), 192));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_has_its_own_statistics_texts_and_fills_date_and_time(string code)
    {
        var catalog = new LocalizationCatalog();
        catalog.Initialize(code, RepoFiles.RealDictionaries());
        var english = new LocalizationCatalog();
        english.Initialize("en", RepoFiles.RealDictionaries());

        var message = StatsTexts.DailyShareMessage(catalog.Get(StatsTexts.DailyShareKey), new DateOnly(2027, 1, 2), 3723);
        Assert.Contains("2027-01-02", message);
        Assert.Contains("1:02:03", message);
        // A brace left in the message would mean a placeholder that was not filled.
        Assert.DoesNotContain("{", message);

        var keys = StatsTexts.ColumnTitleKeys.Concat([
            StatsTexts.DailyShareKey, StatsTexts.SolveTimeKey, StatsTexts.NewBestKey, StatsTexts.MenuItemKey,
            StatsTexts.ScreenTitleKey, StatsTexts.BackKey, StatsTexts.DailyCategoryKey, StatsTexts.NoTimeKey,
            StatsTexts.ChartTitleKey, StatsTexts.ChartEmptyKey,
        ]).ToList();
        Assert.Equal(7, StatsTexts.ColumnTitleKeys.Count);
        // No text may contain "[", so a translation that uses a bracket fails here.
        Assert.All(keys, key => Assert.DoesNotContain("[", catalog.Get(key)));
        // English is skipped because it would be compared with itself. Only column titles must
        // differ, so other texts may match the English.
        if (code != "en")
        {
            // translated, not English left in place
            Assert.All(StatsTexts.ColumnTitleKeys, key => Assert.NotEqual(english.Get(key), catalog.Get(key)));
        }
    }
}
