/*
 * Checks the decisions taken at first run: whether to ask for a language, ask for the agreement
 * and show the tutorial, plus the build labels. The services are static and reach their store
 * through PlatformServices, so the constructor installs a MemoryPreferences that the tests also
 * read and write directly. xunit builds a new instance for each test case, so marks set in one
 * case are gone in the next.
 */
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Tests.Config;
using Kolvane.Platform;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.FirstRun;

public sealed class FirstRunServicesTests : IDisposable
{
    private readonly MemoryPreferences prefs = new();

    public FirstRunServicesTests()
    {
        // The reset comes first; after the assignment it would throw the test's preferences out
        // again.
        PlatformServices.ResetToDefaults();
        PlatformServices.Preferences = prefs;
    }

    public void Dispose() => PlatformServices.ResetToDefaults();

    [Fact]
    public void The_language_is_asked_until_a_choice_is_marked_and_the_mark_is_flushed()
    {
        Assert.True(FirstRunLanguageService.NeedsSelection());
        FirstRunLanguageService.MarkSelected();
        Assert.False(FirstRunLanguageService.NeedsSelection());
        Assert.Equal(1, prefs.Values["DEVICE_LANGUAGE_SELECTED"]);
        Assert.Equal(1, prefs.FlushCount);
    }

    /// <summary>
    /// The match is exact: "2.0 " with its trailing space still needs acceptance. A null row leaves
    /// the key unset, while the empty row stores an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("1.0", true)]
    [InlineData("2.0 ", true)]
    [InlineData("2.0", false)]
    public void Only_the_current_agreement_version_counts_as_accepted(string? stored, bool needs)
    {
        if (stored is not null)
        {
            prefs.SetString("DEVICE_AGREEMENT_VERSION", stored);
        }

        Assert.Equal(needs, DeviceAgreementService.NeedsAcceptance());
    }

    [Fact]
    public void Accepting_stores_the_version_and_flushes_and_none_stores_empty()
    {
        DeviceAgreementService.AcceptLocally("2.0");
        Assert.False(DeviceAgreementService.NeedsAcceptance());
        Assert.Equal(1, prefs.FlushCount);
        // Null is stored as an empty string, which is not the current version, so the agreement is
        // asked for again.
        DeviceAgreementService.AcceptLocally(null);
        Assert.Equal("", prefs.Values["DEVICE_AGREEMENT_VERSION"]);
        Assert.True(DeviceAgreementService.NeedsAcceptance());
    }

    public static TheoryData<string?, bool, int?, bool, bool> TutorialCases => new()
    {
        // access token, offline session, current user, completed before -> shown at start
        { null, false, null, false, true },
        { null, false, null, true, false },
        { "token", false, 7, false, false },
        { null, true, 7, false, false },
        { null, true, null, false, true }, // an offline session without a user is no one
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void The_tutorial_shows_at_start_only_to_a_new_player_who_is_not_signed_in(
        string? token, bool offline, int? userId, bool completed, bool shown)
    {
        if (completed)
        {
            TutorialService.MarkCompleted();
        }

        // The conf gets the same preferences that MarkCompleted wrote to through PlatformServices.
        var conf = new UserConf(prefs, new FakeAccount { AccessToken = token, IsOfflineSession = offline, CurrentUserId = userId });
        Assert.Equal(completed, TutorialService.IsCompleted);
        Assert.Equal(shown, TutorialService.ShouldShowAtStartup(conf));
    }

    [Fact]
    public void The_build_labels_come_from_the_assembly()
    {
        Assert.Equal(typeof(BuildInfo).Assembly.GetName().Version!.ToString(3), BuildInfo.VersionLabel);
        Assert.StartsWith(BuildInfo.VersionLabel, BuildInfo.BuildLabel);
    }
}
