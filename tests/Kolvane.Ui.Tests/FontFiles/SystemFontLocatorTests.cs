/*
 * Checks, pattern by pattern, that the in-process Fontconfig call and the fc-match tool give equal
 * answers; outside Linux the test returns early and passes without comparing anything.
 */
using Kolvane.Ui.Fonts;
using Xunit;

namespace Kolvane.Ui.Tests.FontFiles;

public class SystemFontLocatorTests
{
    [Fact]
    public void Fontconfig_in_the_process_answers_what_the_fc_match_tool_answers()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var inProcess = SystemFontLocator.FontConfig.TryMatch(SystemFontLocator.Patterns);
        var tool = Array.ConvertAll(SystemFontLocator.Patterns, SystemFontLocator.FcMatch);

        Assert.NotNull(inProcess);
        Assert.NotNull(tool[0]);
        Assert.Equal(tool, inProcess);
    }
}
