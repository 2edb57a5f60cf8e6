using System.Diagnostics;
using System.Text;
using Debug = Zezirevu.Logging.Debug;

namespace Zezirevu.Util;

public static partial class Utils
{
    private const string Shell = "/bin/bash";

    /// <summary>
    /// Runs a script with "/bin/bash" in <paramref name="workingDir"/> and logs the command line,
    /// then its whole standard output; a non-zero exit is logged as an error. Waits for the script
    /// to end. <paramref name="shellName"/> is the script and its arguments, split into words as a
    /// shell splits a command line, but with no expansion: blanks separate words, single quotes
    /// keep their text as it is, double quotes group their text (a backslash there escapes only
    /// <c>\ " $ `</c>), and a backslash outside quotes keeps the next character. The words go to
    /// "/bin/bash" as separate arguments after "--", never through a shell string, so no text can
    /// add options or commands. An empty text, an open quote or a trailing backslash raises
    /// <see cref="ArgumentException"/> before anything runs.
    /// </summary>
    public static void ExecuteCmd(string shellName, string workingDir)
    {
        ArgumentNullException.ThrowIfNull(shellName);
        List<string> words = SplitCommandLine(shellName);
        var start = new ProcessStartInfo(Shell)
        {
            WorkingDirectory = workingDir,
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add("--");
        foreach (string word in words)
        {
            start.ArgumentList.Add(word);
        }

        Debug.Log("ExeCmd " + Shell + " " + shellName + "    ##workingDir=" + workingDir + " ");
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + Shell + ".");
        // A script that reads its input gets end-of-file instead of waiting for ever.
        process.StandardInput.Close();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Debug.Log(output);
        if (process.ExitCode != 0)
        {
            Debug.LogError("ExeCmd {0} exited with code {1}", shellName, process.ExitCode);
        }
    }

    private static List<string> SplitCommandLine(string text)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        // A word exists once any of its characters or quotes is seen, so '' gives an empty word.
        bool inWord = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case ' ' or '\t' or '\n' or '\r':
                    if (inWord)
                    {
                        words.Add(word.ToString());
                        word.Clear();
                        inWord = false;
                    }

                    continue;
                case '\'':
                    int close = text.IndexOf('\'', i + 1);
                    if (close < 0)
                    {
                        throw BadCommandLine(text, "a single quote is not closed");
                    }

                    word.Append(text, i + 1, close - i - 1);
                    i = close;
                    break;
                case '"':
                    i = ReadDoubleQuoted(text, i + 1, word);
                    break;
                case '\\':
                    if (++i == text.Length)
                    {
                        throw BadCommandLine(text, "it ends in a backslash");
                    }

                    word.Append(text[i]);
                    break;
                default:
                    word.Append(c);
                    break;
            }

            inWord = true;
        }

        if (inWord)
        {
            words.Add(word.ToString());
        }

        if (words.Count == 0)
        {
            throw BadCommandLine(text, "it names no script");
        }

        return words;
    }

    // Appends the text after an opening double quote at start; returns the index of the closing one.
    private static int ReadDoubleQuoted(string text, int start, StringBuilder word)
    {
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                return i;
            }

            if (c == '\\' && i + 1 < text.Length && text[i + 1] is '\\' or '"' or '$' or '`')
            {
                c = text[++i];
            }

            word.Append(c);
        }

        throw BadCommandLine(text, "a double quote is not closed");
    }

    private static ArgumentException BadCommandLine(string text, string reason) =>
        new($"The command \"{text}\" cannot be split into a script and its arguments: {reason}.", "shellName");
}
