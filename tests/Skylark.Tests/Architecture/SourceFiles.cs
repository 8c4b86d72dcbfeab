using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Skylark.Tests.Architecture;

/// <summary>
/// The repository's source files as the rules about who may name whom read them: the files of
/// a folder (build output left out), their text without comments, and the names the game
/// declares, collected from the game's assembly so that a new type is covered the day it is added.
/// </summary>
internal static class SourceFiles
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skylark.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("no Skylark.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The C# files under <paramref name="relativeDir"/> of the repository, without bin/ and obj/.</summary>
    public static string[] CSharpUnder(string relativeDir)
    {
        var root = Path.Combine(RepoRoot(), relativeDir);
        var sep = Path.DirectorySeparatorChar;
        return Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>
    /// <paramref name="code"/> with its comments blanked out (line breaks kept, so line numbers
    /// hold). String and character literals are kept, and a "//" inside one (an address) is no
    /// comment; with <paramref name="blankStrings"/> their insides are blanked too, leaving code alone.
    /// </summary>
    public static string WithoutComments(string code, bool blankStrings = false)
    {
        void Literal(StringBuilder sb, int from, int to)
        {
            if (!blankStrings) { sb.Append(code, from, to - from); return; }
            for (int k = from; k < to; k++) sb.Append(code[k] == '\n' ? '\n' : ' ');
        }
        var sb = new StringBuilder(code.Length);
        int i = 0;
        while (i < code.Length)
        {
            char c = code[i];
            char next = i + 1 < code.Length ? code[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < code.Length && code[i] != '\n') { sb.Append(' '); i++; }
            }
            else if (c == '/' && next == '*')
            {
                int end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? code.Length : end + 2;
                for (; i < end; i++) sb.Append(code[i] == '\n' ? '\n' : ' ');
            }
            else if (c == '"' && next == '"' && i + 2 < code.Length && code[i + 2] == '"')
            {
                // A raw string: as many quotes close it as opened it.
                int q = i;
                while (q < code.Length && code[q] == '"') q++;
                var fence = new string('"', q - i);
                int end = code.IndexOf(fence, q, StringComparison.Ordinal);
                end = end < 0 ? code.Length : end + fence.Length;
                Literal(sb, i, end);
                i = end;
            }
            else if (c == '"' || c == '\'')
            {
                bool verbatim = i > 0 && (code[i - 1] == '@' || (code[i - 1] == '$' && i > 1 && code[i - 2] == '@'));
                int j = i + 1;
                while (j < code.Length)
                {
                    if (!verbatim && code[j] == '\\') { j += 2; continue; }
                    if (code[j] == c)
                    {
                        if (verbatim && j + 1 < code.Length && code[j + 1] == c) { j += 2; continue; }
                        break;
                    }
                    if (!verbatim && code[j] == '\n') break;
                    j++;
                }
                j = Math.Min(j + 1, code.Length);
                Literal(sb, i, j);
                i = j;
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    /// <summary>The simple names of the types an assembly declares (nested ones too), without what the compiler makes up.</summary>
    public static HashSet<string> TypeNames(Assembly assembly, Func<Type, bool>? where = null) =>
        assembly.GetTypes()
            .Where(t => !t.Name.Contains('<') && !t.Name.Contains('$') && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            .Where(t => where == null || where(t))
            .Select(t => Regex.Replace(t.Name, "`\\d+$", ""))
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>Each line of <paramref name="text"/> where <paramref name="pattern"/> matches, as "file:line: match".</summary>
    public static IEnumerable<string> Matches(string file, string text, Regex pattern)
    {
        var rel = Path.GetRelativePath(RepoRoot(), file);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match m in pattern.Matches(lines[i]))
                yield return $"{rel}:{i + 1}: {m.Value}";
        }
    }
}
