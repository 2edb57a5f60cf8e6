namespace Zezirevu;

/// <summary>
/// The repository a program of the project was built in: dotnet run puts the program under its
/// project's bin folder, so the walk up from the program's own folder finds the solution wherever
/// the program is called from.
/// </summary>
internal static class RepositoryRoot
{
    /// <summary>The nearest folder at or above the program's that holds the solution, or null when the program lies outside a repository.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zezirevu.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
