/*
 * Checks the clean-up that the room tests rely on, using real namespaces made with the ip command.
 * Ownership is read from the process id in the name, so one test makes a name for an ended process
 * and one for this process, and the other lets an exception leave a room's using block.
 */
using System.Diagnostics;
using AulaVial.App.Tests.Support;

namespace AulaVial.App.Tests.Network;

/// <summary>Namespaces a killed run left behind are swept; those of a run still going are not.</summary>
public sealed class RoomNetworkSweepTests
{
    [SkippableFact]
    public void A_run_that_was_killed_leaves_nothing_the_next_one_does_not_sweep()
    {
        RoomNetwork.SkipUnlessAvailable();
        // A process that has already ended supplies an id that no longer belongs to a running one.
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(3));
        var stale = $"{RoomNetwork.Prefix}{ended.Id}-{id}-hub";
        var running = $"{RoomNetwork.Prefix}{Environment.ProcessId}-{id}-hub";
        Ip("netns", "add", stale);
        Ip("netns", "add", running);
        try
        {
            var swept = RoomNetwork.SweepStale();
            Assert.Contains(stale, swept);
            Assert.DoesNotContain(stale, RoomNetwork.Existing());
            Assert.Contains(running, RoomNetwork.Existing());
        }
        finally
        {
            // Only names that still exist are deleted, because Ip fails the test when the command
            // fails and the stale one is normally gone.
            foreach (var ns in new[] { stale, running }.Intersect(RoomNetwork.Existing()))
            {
                Ip("netns", "delete", ns);
            }
        }
    }

    [SkippableFact]
    public void A_room_is_removed_whole_when_its_test_fails()
    {
        RoomNetwork.SkipUnlessAvailable();
        IReadOnlyList<string> made = [];
        void FailingTest()
        {
            using var room = RoomNetwork.Create(2);
            made = room.Namespaces;
            // Two members and the hub make three.
            Assert.Equal(3, RoomNetwork.Existing().Intersect(made).Count());
            throw new InvalidOperationException("the test failed here");
        }
        Assert.Throws<InvalidOperationException>(FailingTest);
        Assert.Empty(RoomNetwork.Existing().Intersect(made));
    }

    private static void Ip(params string[] args)
    {
        var psi = new ProcessStartInfo("ip") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ip " + string.Join(' ', args) + ": " + error);
    }
}
