namespace Game.Tests;

/// <summary>The checkout the tests were built from: the folder above them that holds the solution.</summary>
internal static class RepositoryFolder
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BusGame.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
