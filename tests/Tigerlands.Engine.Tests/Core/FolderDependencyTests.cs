/*
 * Guards the layering of the engine by reading its source files as text. Uses turns the using
 * lines into a graph of folders, keeping for each edge the files that cause it, and Cycles finds
 * the groups in that graph that reach each other. One test checks that namespaces match folders,
 * which the graph relies on because it resolves used namespaces to folder names. Another fails on
 * any cycle, and Cycles itself is tested on small made-up graphs. The sources must be on disk in a
 * folder above the test's output.
 */
using System.Text.RegularExpressions;

namespace Tigerlands.Engine.Tests.Core;

/// <summary>
/// The engine's folders are its namespaces, and no folder reaches back into one that uses it: read from the
/// sources' own namespace and using lines, so a new file that breaks a boundary fails here and not in review.
/// </summary>
public partial class FolderDependencyTests
{
    /// <summary>
    /// Matches the file-scoped form at the start of a line. Without a match group 1 is empty, so
    /// the file is reported as being in the wrong namespace.
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Group 1 is what follows the engine's root namespace, in the same dotted form that FolderOf
    /// returns, so the two can be compared directly.
    /// </summary>
    [GeneratedRegex(@"^using (?:static )?(?:\w+ = )?Tigerlands\.Engine\.([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex EngineUsing();

    /// <summary>
    /// Climbs from the test's output folder until a parent contains the sources, so it does not
    /// depend on the build configuration or the working directory. Parent is null at the drive's
    /// root, which ends the loop.
    /// </summary>
    static string EngineSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Tigerlands.Engine");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Tigerlands.Engine not found above the test's folder");
    }

    /// <summary>
    /// Build output is skipped, since generated files there do not follow the folder rule. The
    /// separators on both sides keep a folder such as "objects" from being skipped as well.
    /// </summary>
    static IEnumerable<string> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") &&
                        !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// Turns a file's folder into a dotted name relative to the root: Core/Sub/File.cs gives
    /// "Core.Sub".
    /// </summary>
    static string FolderOf(string root, string path) =>
        string.Join('.', Path.GetRelativePath(root, Path.GetDirectoryName(path)!).Split(Path.DirectorySeparatorChar));

    /// <summary>Which folders each folder's files name in their usings (a using of a type names its folder).</summary>
    static Dictionary<string, Dictionary<string, List<string>>> Uses(string root)
    {
        // The whole set is needed before any using is resolved, because only known folders tell
        // where the folder part of a name ends.
        var folders = Sources(root).Select(p => FolderOf(root, p)).ToHashSet();
        var uses = new Dictionary<string, Dictionary<string, List<string>>>();
        foreach (var path in Sources(root))
        {
            var from = FolderOf(root, path);
            // With folders "Core" and "Core.Sub", a static using of "Core.Sub.Thing" fits both and
            // goes to the longer one. The dot added to the prefix keeps "CoreExtra" from counting
            // as "Core".
            foreach (Match m in EngineUsing().Matches(File.ReadAllText(path)))
            {
                // the longest folder the used name starts with (a static or alias using names a type in it)
                var to = folders.Where(f => m.Groups[1].Value == f || m.Groups[1].Value.StartsWith(f + ".", StringComparison.Ordinal))
                    .OrderByDescending(f => f.Length).FirstOrDefault();
                // Names outside the known folders and uses within the same folder give no edge.
                if (to == null || to == from) continue;
                if (!uses.TryGetValue(from, out var targets)) uses[from] = targets = [];
                if (!targets.TryGetValue(to, out var files)) targets[to] = files = [];
                files.Add(Path.GetRelativePath(root, path));
            }
        }
        return uses;
    }

    /// <summary>The groups of folders that reach each other (strongly connected, two or more).</summary>
    internal static List<HashSet<string>> Cycles(IReadOnlyDictionary<string, IEnumerable<string>> edges)
    {
        // Tarjan's algorithm: index holds the order of first visits, and low the smallest index a
        // folder is known to reach among those still on the stack.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<HashSet<string>>();
        // A folder that is used but uses nothing has no key of its own, so it gets an empty list.
        IEnumerable<string> Next(string n) => edges.TryGetValue(n, out var e) ? e : [];
        void Visit(string n)
        {
            // Count is read before n is added, so the first folder gets 0.
            index[n] = low[n] = index.Count;
            stack.Push(n);
            onStack.Add(n);
            foreach (var m in Next(n))
            {
                // A folder already visited but off the stack belongs to a finished group and
                // cannot lead back to n, so it is ignored.
                if (!index.ContainsKey(m))
                {
                    Visit(m);
                    low[n] = Math.Min(low[n], low[m]);
                }
                else if (onStack.Contains(m)) low[n] = Math.Min(low[n], index[m]);
            }
            // A lower value means n reaches an earlier folder. It stays on the stack for that
            // folder to collect.
            if (low[n] != index[n]) return;
            var group = new HashSet<string>();
            string top;
            // Everything above n on the stack belongs to its group. For "A>B B>C C>A", C sees A at
            // index 0, low 0 passes back through B, and A pops all three.
            do
            {
                top = stack.Pop();
                onStack.Remove(top);
                group.Add(top);
            } while (top != n);
            if (group.Count > 1) found.Add(group);
        }
        // Starts from targets as well as sources, in ordinal order, so the result does not depend
        // on dictionary order.
        foreach (var n in edges.Keys.Concat(edges.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal))
            if (!index.ContainsKey(n)) Visit(n);
        return found;
    }

    // edges "A>B", the cycles expected (folders joined by +, groups by |)
    [Theory]
    [InlineData("A>B B>C", "")]
    [InlineData("A>B B>A", "A+B")]
    [InlineData("A>B B>C C>A D>A", "A+B+C")]
    [InlineData("A>B B>A C>D D>C A>C", "A+B|C+D")]
    [InlineData("A>B B>C C>B", "B+C")]
    public void The_cycle_finder_finds_every_group_that_reaches_back(string edgeList, string expected)
    {
        var edges = edgeList.Split(' ').Select(e => e.Split('>'))
            .GroupBy(e => e[0], e => e[1]).ToDictionary(g => g.Key, g => (IEnumerable<string>)g.ToList());
        // Sorted within each group and between groups, so the order of discovery does not matter.
        // No cycles give the empty string.
        var got = Cycles(edges).Select(g => string.Join('+', g.Order(StringComparer.Ordinal))).Order(StringComparer.Ordinal);
        Assert.Equal(expected, string.Join('|', got));
    }

    [Fact]
    public void Every_engine_file_is_in_the_namespace_of_its_folder()
    {
        var root = EngineSources();
        // Collects every mismatch first, so one run reports them all.
        var wrong = Sources(root)
            .Select(p => (File: Path.GetRelativePath(root, p), Want: "Tigerlands.Engine." + FolderOf(root, p), Has: NamespaceLine().Match(File.ReadAllText(p)).Groups[1].Value))
            .Where(x => x.Has != x.Want)
            .Select(x => $"{x.File}: {x.Has}, not {x.Want}")
            .ToList();
        Assert.True(wrong.Count == 0, "namespaces that do not follow the folders:\n" + string.Join('\n', wrong));
    }

    [Fact]
    public void No_engine_folders_use_each_other()
    {
        var uses = Uses(EngineSources());
        var cycles = Cycles(uses.ToDictionary(kv => kv.Key, kv => (IEnumerable<string>)kv.Value.Keys));
        // Names the edges inside a group with up to four files each. The lookup uses[a] cannot
        // fail, because a member of a cycle has an outgoing edge and therefore a key.
        string Describe(HashSet<string> group) => string.Join('\n', group.SelectMany(a => uses[a]
            .Where(t => group.Contains(t.Key)).Select(t => $"  {a} -> {t.Key}: {string.Join(", ", t.Value.Take(4))}")));
        Assert.True(cycles.Count == 0, "engine folders that use each other:\n" + string.Join("\n\n", cycles.Select(Describe)));
    }
}
