/*
 * Checks that a write the store has acknowledged survives the sudden death of its process. Each
 * round starts a child that writes numbered entries and prints each number, kills it after a
 * random count of lines, then reopens the same folder and looks for every entry since the first
 * round. The next round continues the numbering where the acknowledged writes ended.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.UI;

namespace Engine.Tests;

public class StoreDurabilityTests
{
    private const int Rounds = 8;

    private static Process StartWriter(string dir, int start) =>
        ChildProcess.Start(StoreWriterProgram.Command, dir, start.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The error lines are appended on another thread, so reading takes the same lock.
    /// </summary>
    private static string Text(System.Text.StringBuilder b)
    {
        lock (b) return b.ToString();
    }

    [Fact]
    public void WriterKilledMidWrite_ManyTimes_EveryAcknowledgedWriteIsThere()
    {
        using var folder = new StoreTestFolder();
        var random = new Random(20261223);
        var next = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var killAfter = random.Next(1, 400);
            var start = next;
            var acknowledged = start - 1;
            using (var child = StartWriter(folder.Path, start))
            {
                var stderr = new System.Text.StringBuilder();
                child.ErrorDataReceived += (_, e) =>
                {
                    lock (stderr) stderr.AppendLine(e.Data);
                };
                // Draining stderr in the background keeps a full pipe from blocking the child
                // while the test waits on stdout.
                child.BeginErrorReadLine();
                try
                {
                    for (var seen = 0; seen < killAfter; seen++)
                    {
                        var line = child.StandardOutput.ReadLine();
                        Assert.True(line is not null, "the writer stopped early: " + Text(stderr));
                        acknowledged = int.Parse(line, CultureInfo.InvariantCulture);
                    }
                }
                finally
                {
                    child.Kill(); // SIGKILL: no finalisers, no dispose, the write in flight is cut off
                    child.WaitForExit();
                }
                // Lines already in the pipe were acknowledged before the kill, too.
                var rest = child.StandardOutput.ReadToEnd();
                var lines = rest.Split('\n');
                // The last piece after the split is empty or a number cut off by the kill, so it
                // is left out: "12\n13\n1" yields 13, not 1.
                for (var i = 0; i < lines.Length - 1; i++) acknowledged = int.Parse(lines[i], CultureInfo.InvariantCulture);
                Assert.Equal(137, child.ExitCode); // 128 + SIGKILL
            }

            // With start 10 and killAfter 3 the lines read are 10, 11 and 12, so at least 12 is
            // acknowledged.
            Assert.True(acknowledged >= start + killAfter - 1);
            using var store = folder.Open();
            Assert.True(store.IsPersistent);
            for (var i = 0; i <= acknowledged; i++)
                Assert.True(StoreWriterProgram.HasEntry(store, i), $"round {round}: write {i} of {acknowledged} acknowledged is missing");
            // The write after the last acknowledged one may or may not have landed; nothing later can have.
            Assert.InRange(store.GetInt("last", -1), acknowledged, acknowledged + 1);
            next = acknowledged + 1;
        }
        Assert.Empty(folder.Warnings());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }
}
