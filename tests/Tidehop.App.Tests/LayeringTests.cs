/*
 * Reads project files and C# sources from the repository as plain XML and text and fails on any
 * reference that breaks the allowed order. Every check starts from RepoRoot, so the tests need the
 * source tree above their output folder. Folder rules work on namespaces, which is why one test
 * first ties each namespace to its folder. UpwardReferences does the layer check for the real
 * sources and for small planted ones, so the planted cases show that the check can fail.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tidehop.App.Tests;

/// <summary>
/// Keeps the dependency arrows pointing one way: between the projects (the engine knows nothing of the game or
/// of native code, the SDK stand-ins only the engine) and between the game's folders, which form layers from
/// the plain data and services at the bottom to the scene builders at the top. A folder may use folders of lower
/// layers only; folders of one layer stay out of each other.
/// </summary>
public class LayeringTests
{
    /// <summary>Each project and the projects it may reference.</summary>
    private static readonly Dictionary<string, string[]> AllowedProjectReferences = new()
    {
        ["Tidehop.Engine"] = [],
        ["Tidehop.Sdk"] = ["Tidehop.Engine"],
        ["Tidehop.Desktop"] = ["Tidehop.Engine"],
        ["Tidehop.Game"] = ["Tidehop.Engine", "Tidehop.Sdk"],
        ["Tidehop"] = ["Tidehop.Engine", "Tidehop.Sdk", "Tidehop.Game", "Tidehop.Desktop"],
    };

    /// <summary>Projects that must run headless: no native window or drawing library.</summary>
    private static readonly string[] HeadlessProjects = ["Tidehop.Engine", "Tidehop.Sdk", "Tidehop.Game"];

    /// <summary>The game's folders (as namespaces under Tidehop.Game), lowest layer first.</summary>
    public static readonly string[][] GameLayers =
    [
        ["Access"],
        ["Core", "Audio", "Cameras", "Kits", "Localization"],
        ["Items", "Effects", "Kits.Lagoon"],
        ["Profiles"],
        ["Analytics"],
        ["Widgets"],
        ["Screens"],
        ["Flow", "Hud"],
        ["Menus"],
        ["Race"],
        ["Shop"],
        ["Missions", "Records"],
        ["Daily", "Waters"],
        ["Ads"],
        ["Scenes"],
        [""],
    ];

    [Fact]
    public void ProjectsReferenceOnlyTheProjectsBelowThem()
    {
        var root = RepoRoot();
        foreach (var (project, allowed) in AllowedProjectReferences)
        {
            var file = Path.Combine(root, "src", project, project + ".csproj");
            var document = XDocument.Load(file);
            // Backslashes become slashes because Path splits on them only on Windows. An include
            // such as ..\Tidehop.Engine\Tidehop.Engine.csproj then gives Tidehop.Engine on any
            // system, and only the last extension is cut.
            var references = document.Descendants("ProjectReference")
                .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
                .ToList();
            var upward = references.Except(allowed).ToList();
            Assert.True(upward.Count == 0, $"{project} references {string.Join(", ", upward)}, which it may not");
            if (HeadlessProjects.Contains(project))
            {
                var native = document.Descendants("PackageReference")
                    .Select(r => r.Attribute("Include")!.Value)
                    .Where(p => p.Contains("raylib", StringComparison.OrdinalIgnoreCase))
                    .ToList();
                Assert.True(native.Count == 0, $"{project} must stay headless but references {string.Join(", ", native)}");
            }
        }
    }

    [Fact]
    public void EveryGameAndSdkFolderIsItsNamespace()
    {
        var root = RepoRoot();
        var wrong = new List<string>();
        foreach (var project in new[] { "Tidehop.Game", "Tidehop.Sdk" })
        {
            var projectFolder = Path.Combine(root, "src", project);
            foreach (var file in SourceFiles(projectFolder))
            {
                var relative = Path.GetRelativePath(projectFolder, Path.GetDirectoryName(file)!);
                var expected = relative == "." ? project : project + "." + relative.Replace(Path.DirectorySeparatorChar, '.');
                // Only a file-scoped namespace at the start of a line matches. A file without one
                // yields an empty string, which differs from the expected name and is reported as
                // well.
                var declared = Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+);", RegexOptions.Multiline).Groups[1].Value;
                if (declared != expected) wrong.Add($"{Path.GetRelativePath(root, file)} declares '{declared}', its folder says '{expected}'");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void GameFoldersUseOnlyLowerLayers()
    {
        var folder = Path.Combine(RepoRoot(), "src", "Tidehop.Game");
        var sources = SourceFiles(folder).Select(f => (Path.GetRelativePath(folder, f), File.ReadAllText(f)));
        var violations = UpwardReferences(sources);
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    /// <summary>
    /// Layers count from 0. Profiles (3) using Shop (10) is upward, and so is Flow using Hud, as
    /// both are 7. Race (9) may use Profiles (3) and Hud (7). The Widgets case has no using line,
    /// so it proves that fully qualified names are found too.
    /// </summary>
    [Theory]
    [InlineData("namespace Tidehop.Game.Profiles;\nusing Tidehop.Game.Shop;\n", true)]
    [InlineData("namespace Tidehop.Game.Widgets;\nclass A { Tidehop.Game.Race.PlayerController? p; }\n", true)]
    [InlineData("namespace Tidehop.Game.Flow;\nusing Tidehop.Game.Hud;\n", true)]
    [InlineData("namespace Tidehop.Game.Race;\nusing Tidehop.Game.Profiles;\nusing Tidehop.Game.Hud;\n", false)]
    [InlineData("namespace Tidehop.Game.Scenes;\nusing Tidehop.Game.Ads;\n", false)]
    public void APlantedUpwardReferenceIsFound(string source, bool upward)
    {
        var found = UpwardReferences([("Planted.cs", source)]);
        Assert.Equal(upward, found.Count > 0);
    }

    /// <summary>References from a game folder to a folder of its own layer or a higher one.</summary>
    private static List<string> UpwardReferences(IEnumerable<(string Path, string Text)> sources)
    {
        // A layer's number is its index in GameLayers, so inserting a row renumbers those after it
        // and only the order counts.
        var layerOf = new Dictionary<string, int>();
        for (int i = 0; i < GameLayers.Length; i++)
            foreach (var name in GameLayers[i]) layerOf[name] = i;
        var found = new List<string>();
        // Takes the whole dotted name, type included, as long as each part starts with a capital:
        // Tidehop.Game.Race.PlayerController gives Race.PlayerController. It runs over raw text,
        // so names in comments and strings count too.
        var reference = new Regex(@"\bTidehop\.Game\.([A-Z]\w*(?:\.[A-Z]\w*)*)");
        foreach (var (path, text) in sources)
        {
            // The optional dot lets a plain Tidehop.Game namespace give the empty name, which has
            // the top layer.
            var own = Regex.Match(text, @"^namespace Tidehop\.Game\.?([\w.]*);", RegexOptions.Multiline).Groups[1].Value;
            // The file's own namespace must be listed exactly, with no fallback to a parent, so a
            // new nested folder needs its own entry, as Kits.Lagoon has.
            if (!layerOf.TryGetValue(own, out int ownLayer))
            {
                found.Add($"{path}: namespace '{own}' has no layer; add its folder to the layer list");
                continue;
            }
            foreach (Match m in reference.Matches(text))
            {
                // The file's own namespace declaration matches the pattern too and is not a use.
                if (m.Index > 0 && text[..m.Index].EndsWith("namespace ", StringComparison.Ordinal)) continue;
                var target = LongestKnownNamespace(m.Groups[1].Value, layerOf);
                // Null means that no listed folder starts the name, as for a type directly in
                // Tidehop.Game. Such names are passed over.
                if (target == null || target == own) continue;
                if (layerOf[target] >= ownLayer) found.Add($"{path}: '{own}' (layer {ownLayer}) uses '{target}' (layer {layerOf[target]})");
            }
        }
        return found;
    }

    /// <summary>
    /// Drops parts from the end until a listed folder remains. The longest must win: a Kits file
    /// naming Kits.Lagoon would otherwise resolve to Kits, its own folder, and the upward use would
    /// be skipped.
    /// </summary>
    private static string? LongestKnownNamespace(string dotted, Dictionary<string, int> layerOf)
    {
        var parts = dotted.Split('.');
        for (int n = parts.Length; n > 0; n--)
        {
            var candidate = string.Join('.', parts.Take(n));
            if (layerOf.ContainsKey(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Build output under obj and bin can hold generated sources that follow no folder rule. The
    /// separators on both sides keep a folder such as Objects in the search.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// working directory does not matter.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tidehop.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Tidehop.slnx not found above " + AppContext.BaseDirectory);
    }
}
