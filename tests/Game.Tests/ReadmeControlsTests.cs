/*
 * Checks the "## Controls" table of the README against the default driving bindings, row by row
 * and in order. The test formats each action as name, keys and pad joined by " | ", and ReadmeRows
 * cuts the same three cells out of the markdown.
 */
using Engine.Store;
using Game.Core;
using Game.Level;

namespace Game.Tests;

/// <summary>The README's controls table says what the game's own binding table holds.</summary>
public sealed class ReadmeControlsTests
{
    private static string Readme() => File.ReadAllText(Path.Combine(RepositoryFolder.Find(), "README.md"));

    /// <summary>Control, keyboard and gamepad of each row of the table under "## Controls".</summary>
    private static List<string> ReadmeRows()
    {
        var text = Readme();
        var section = text[text.IndexOf("## Controls", StringComparison.Ordinal)..];
        // Another "## " heading must follow the section: without one IndexOf gives -1 and the
        // range throws.
        section = section[..section.IndexOf("\n## ", 4, StringComparison.Ordinal)];
        var rows = new List<string>();
        foreach (var line in section.Split('\n'))
        {
            if (!line.StartsWith("| ", StringComparison.Ordinal) || line.StartsWith("| control", StringComparison.Ordinal)) continue;
            var cells = line.Split('|').Select(c => c.Trim()).ToArray();
            // The leading '|' makes cells[0] empty, so 1..4 takes the first three columns.
            rows.Add(string.Join(" | ", cells[1..4]));
        }
        return rows;
    }

    [Fact]
    public void ControlsTable_MatchesTheDefaultBindings()
    {
        var keys = new ControlKeys(PrefStore.InMemory(), DrivingBindings.Table, DrivingBindings.Controls);
        var expected = keys.Actions.Select(a =>
            a.Name + " | " + KeyNames.Keys(keys.Table.KeysOf(a.Slots[0]), " or ") + " | " + KeyNames.Pad(keys.Table, a.Slots[0]));
        Assert.Equal(expected, ReadmeRows());
    }
}
