using AulaVial.PlayerHub;

namespace AulaVial.Tests.Rankings;

/// <summary>Steps frames while a long list is being applied to a board, for tests that look at the rows after.</summary>
internal static class BoardFrames
{
    /// <summary>Frames until <paramref name="list"/> has applied its last list (at most <paramref name="max"/>); <paramref name="eachFrame"/> looks after each.</summary>
    public static int UntilApplied(GameTestHost t, RankingListController list, Action? eachFrame = null, int max = 2000)
    {
        var frames = 0;
        while (list.Applying)
        {
            Assert.True(frames++ < max, "the list was still being applied after " + max + " frames");
            t.Host.Tick();
            eachFrame?.Invoke();
        }
        return frames;
    }
}
