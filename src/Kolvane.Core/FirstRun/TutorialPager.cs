namespace Kolvane.Core.FirstRun;

/// <summary>The tutorial's pages in order and the label of its next button.</summary>
public sealed class TutorialPager
{
    public const string NextKey = "tutorial.next";
    public const string DoneKey = "tutorial.done";

    public static IReadOnlyList<string> PageKeys { get; } = ["tutorial.step1", "tutorial.step2", "tutorial.step3", "tutorial.step4", "tutorial.step5"];

    public int Index { get; private set; }

    public string PageKey => PageKeys[Index];

    public bool IsLastPage => Index == PageKeys.Count - 1;

    public string NextLabelKey => IsLastPage ? DoneKey : NextKey;

    public void Reset() => Index = 0;

    /// <summary>One page on; true when the last page was passed and the tutorial closes.</summary>
    public bool Next()
    {
        if (IsLastPage)
        {
            return true;
        }

        Index++;
        return false;
    }

    /// <summary>One page back; nothing on the first.</summary>
    public void Back() => Index = Math.Max(0, Index - 1);
}
