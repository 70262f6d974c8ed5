namespace Engine.Core;

/// <summary>
/// The engine log: plain lines to standard error and to game.log in the data folder.
/// Tests subscribe to <see cref="Line"/> to capture what was written.
/// </summary>
public sealed class Log : IDisposable
{
    private StreamWriter? file;

    public bool WriteToStandardError { get; set; } = true;

    /// <summary>Every line, as written.</summary>
    public event Action<string>? Line;

    /// <summary>Also writes to a file (appending); a file that cannot be opened is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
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

    private void Write(string line)
    {
        if (WriteToStandardError) Console.Error.WriteLine(line);
        try
        {
            file?.WriteLine(line);
        }
        catch (IOException)
        {
            file = null; // disk full: the log goes on to standard error only
        }
        Line?.Invoke(line);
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
