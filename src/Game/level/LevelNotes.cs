using Engine.Core;
using Engine.UI;

namespace Game.Level;

/// <summary>
/// Short notes on the driving screen ("Ran a red light"), the one way in being <see cref="Show"/>.
/// A note stays up for its seconds of game time (so it holds while the game is paused) in one of
/// a few slots, the newest on top; the same text again while it shows only keeps it up longer.
/// Notes tell the player what happened; they change no figures.
/// </summary>
public sealed class LevelNotes : Component
{
    public static LevelNotes? Instance;

    /// <summary>The slots, top first: each is shown while it holds a note, its text in <see cref="slotTexts"/>.</summary>
    public GameObject[] slots = [];
    public Text[] slotTexts = [];

    [NotCopied] private string?[] notes = [];
    [NotCopied] private float[] left = [];

    /// <summary>Notes put up since the level started; a repeat of one still showing is not counted.</summary>
    public int NotesShown { get; private set; }

    /// <summary>The text in slot <paramref name="i"/> (0 the newest), or null when it is empty.</summary>
    public string? Showing(int i) => i < notes.Length ? notes[i] : null;

    protected override void Awake()
    {
        Instance = this;
        Fit();
        Apply();
    }

    /// <summary>One note and time per slot, however the slots were set.</summary>
    private void Fit()
    {
        if (notes.Length == slots.Length) return;
        Array.Resize(ref notes, slots.Length);
        Array.Resize(ref left, slots.Length);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Puts <paramref name="text"/> on screen for <paramref name="seconds"/>, above the notes already there.</summary>
    public void Show(string text, float seconds)
    {
        Fit();
        if (notes.Length == 0 || string.IsNullOrEmpty(text) || !(seconds > 0f)) return;
        for (var i = 0; i < notes.Length; i++)
        {
            if (notes[i] != text) continue;
            left[i] = MathF.Max(left[i], seconds);
            return;
        }
        // The oldest falls off the bottom when every slot is taken.
        for (var i = notes.Length - 1; i > 0; i--)
        {
            notes[i] = notes[i - 1];
            left[i] = left[i - 1];
        }
        notes[0] = text;
        left[0] = seconds;
        NotesShown++;
        Log.Info("Note: " + text);
        Apply();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Fit();
        var changed = false;
        var kept = 0;
        for (var i = 0; i < notes.Length; i++)
        {
            if (notes[i] is null) continue;
            left[i] -= dt;
            if (left[i] <= 0f)
            {
                changed = true;
                continue;
            }
            notes[kept] = notes[i];
            left[kept] = left[i];
            if (kept != i) changed = true;
            kept++;
        }
        for (var i = kept; i < notes.Length; i++) notes[i] = null;
        if (changed) Apply();
    }

    private void Apply()
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var note = i < notes.Length ? notes[i] : null;
            if (note is not null && i < slotTexts.Length) slotTexts[i].Value = note;
            if (slots[i].ActiveSelf != note is not null) slots[i].SetActive(note is not null);
        }
    }
}
