using System.Globalization;
using System.Text;

namespace Engine.Core;

/// <summary>
/// The engine log: plain lines to standard error and, each with a time stamp, to game.log in
/// the data folder. A line never holds a control character, so that text from files (an address
/// with a line break in it) cannot forge lines. Tests subscribe to <see cref="Line"/>.
/// </summary>
public sealed class Log : IDisposable
{
    private StreamWriter? file;

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>Every line, as written (without the time stamp).</summary>
    public event Action<string>? Line;

    /// <summary>
    /// Also writes to a file. The previous run's file is kept beside it with ".1" appended; a file
    /// that cannot be opened is reported and skipped.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"cannot keep the previous log as {path}.1: {e.Message}");
        }
        try
        {
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"cannot write the log file {path}: {e.Message}");
        }
    }

    public void Info(string line) => Write(line);

    public void Warn(string line) => Write("warning: " + line);

    public void Error(string line) => Write("error: " + line);

    /// <summary>Text of several lines (a stack trace) as error lines of their own.</summary>
    public void ErrorLines(string text)
    {
        foreach (var line in text.Split('\n')) Error(line.TrimEnd('\r'));
    }

    private void Write(string line)
    {
        line = Clean(line);
        if (WriteToStandardError) Console.Error.WriteLine(line);
        try
        {
            file?.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + line);
        }
        catch (IOException)
        {
            file = null; // disk full: the log goes on to standard error only
        }
        Line?.Invoke(line);
    }

    /// <summary>The line with every control character written as an escape (a line break as \n).</summary>
    public static string Clean(string line)
    {
        var bad = false;
        foreach (var c in line)
            if (char.IsControl(c)) { bad = true; break; }
        if (!bad) return line;
        var sb = new StringBuilder(line.Length + 8);
        foreach (var c in line)
        {
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Collects lines into a list until disposed; for tests.</summary>
    public IDisposable Capture(List<string> into)
    {
        void Add(string l)
        {
            lock (into) into.Add(l);
        }
        Line += Add;
        return new Unsubscribe(() => Line -= Add);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
