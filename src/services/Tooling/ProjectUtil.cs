using System.Text;
using Zezirevu.Logging;

namespace Zezirevu.Util;

/// <summary>Rewrites the list of compiled source files of a project file, for the development tools.</summary>
public static class ProjectUtil
{
    private const string CompileTag = "<Compile Include=";
    private const string ItemGroupTag = "<ItemGroup>";

    /// <summary>
    /// Lists every file under <paramref name="projectPath"/> accepted by <paramref name="fileExt"/>
    /// (patterns as in <see cref="PathUtil.Walk"/>) as the compile items of the last "*.csproj"
    /// found there: the old compile lines are dropped and the new ones, in ordinal order with paths
    /// relative to the project file's folder written with "/", take the place of the first of them
    /// (or go into a new item group before the first one). The file is replaced in one step.
    /// </summary>
    /// <exception cref="FileNotFoundException">No "*.csproj" under <paramref name="projectPath"/>.</exception>
    public static void UpdateProjectFile(string projectPath, string fileExt)
    {
        var sources = new List<string>();
        PathUtil.Walk(projectPath, fileExt, sources.Add, false, true);
        string? projectFile = null;
        PathUtil.Walk(projectPath, "*.csproj", f => projectFile = f, false, true);
        if (projectFile is null)
        {
            throw new FileNotFoundException($"No *.csproj file under {projectPath}.");
        }
        string baseFolder = Path.GetDirectoryName(Path.GetFullPath(projectFile))!;

        byte[] original = File.ReadAllBytes(projectFile);
        bool hasBom = original.AsSpan().StartsWith(Encoding.UTF8.Preamble);
        string[] lines = File.ReadAllLines(projectFile);

        var kept = new List<string>(lines.Length);
        int firstCompile = -1;
        string indent = "\t\t";
        foreach (string line in lines)
        {
            if (line.Trim().StartsWith(CompileTag, StringComparison.Ordinal))
            {
                if (firstCompile < 0)
                {
                    firstCompile = kept.Count;
                    indent = line[..line.IndexOf(CompileTag, StringComparison.Ordinal)];
                }
                continue;
            }
            kept.Add(line);
        }

        // Ordinal, so the file comes out the same on every machine and culture.
        sources.Sort(StringComparer.Ordinal);
        var compileLines = sources.ConvertAll(s =>
            indent + CompileTag + "\"" + Path.GetRelativePath(baseFolder, Path.GetFullPath(s)).Replace('\\', '/') + "\" />");

        var output = new List<string>(kept.Count + compileLines.Count + 2);
        if (firstCompile >= 0)
        {
            output.AddRange(kept.Take(firstCompile));
            output.AddRange(compileLines);
            output.AddRange(kept.Skip(firstCompile));
        }
        else
        {
            int group = kept.FindIndex(l => l.Trim().StartsWith(ItemGroupTag, StringComparison.Ordinal));
            if (group < 0)
            {
                Debug.LogError("!!!! file error! should has one <ItemGroup>");
                return;
            }
            output.AddRange(kept.Take(group));
            output.Add("\t" + ItemGroupTag);
            output.AddRange(compileLines);
            output.Add("\t</ItemGroup>");
            output.AddRange(kept.Skip(group));
        }

        var text = new StringBuilder();
        foreach (string line in output)
        {
            text.Append(line).Append(Environment.NewLine);
        }
        ReplaceFile(projectFile, text.ToString(), hasBom);
    }

    // Written beside the target and moved over it, so a failure never leaves half a project file.
    private static void ReplaceFile(string path, string text, bool withBom)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(withBom));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes the object's text as one line to standard output.</summary>
    public static void Log(object? obj) => Console.WriteLine(obj?.ToString());

    /// <summary>Writes the format filled with <paramref name="par"/> (unchanged without arguments) as one line.</summary>
    public static void Log(string format, params object?[]? par) => Console.WriteLine(Fill(format, par));

    /// <summary>As <see cref="Log(object)"/>.</summary>
    public static void LogError(object? obj) => Log(obj);

    /// <summary>As <see cref="Log(string, object[])"/>.</summary>
    public static void LogError(string format, params object?[]? par) => Log(format, par);

    private static string Fill(string format, object?[]? par) =>
        par is null || par.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, par);
}
