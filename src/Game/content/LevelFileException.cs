namespace Game.Content;

/// <summary>A level file that cannot be used; the message names the file and the field.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem, Exception? inner = null)
        : base($"{Path.GetFileName(file)}: field '{field}': {problem}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}
