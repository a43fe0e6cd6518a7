namespace Tidehop.Engine.Services;

/// <summary>
/// Finds the game's packaged resources under one asset folder. Paths are relative to that folder, use '/' and
/// usually leave out the extension ("data/items_db" finds data/items_db.json); a path with its extension works
/// too. Typed values come from objects registered in memory (templates) or from loaders registered per type, and
/// are cached once loaded. A missing resource returns null and logs a warning, so the game goes on.
/// Main thread only.
/// </summary>
public sealed class ResourceLoader
{
    private static readonly string[] TextExtensions = { ".json", ".txt" };

    private readonly Log log;
    private readonly Dictionary<Type, TypeLoader> loaders = new();
    private readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private readonly TypeNameCache<object> cache = new();

    /// <param name="rootDirectory">The packaged asset folder, for example &lt;app&gt;/Assets. It need not exist.</param>
    public ResourceLoader(string rootDirectory, Log log)
    {
        RootDirectory = Path.GetFullPath(rootDirectory);
        this.log = log;
        AddLoader<string>(TextExtensions, File.ReadAllText);
    }

    /// <summary>The full path of the asset folder.</summary>
    public string RootDirectory { get; }

    /// <summary>
    /// Registers how to load values of type <typeparamref name="T"/> from files with the given extensions (".wav",
    /// ".png"; tried in this order for a path without extension). <paramref name="load"/> gets the file's full
    /// path and returns null when the file cannot be read. Replaces an earlier loader of the same type.
    /// </summary>
    public void AddLoader<T>(IReadOnlyList<string> extensions, Func<string, T?> load) where T : class
    {
        var normalised = new string[extensions.Count];
        for (int i = 0; i < normalised.Length; i++)
            normalised[i] = extensions[i].StartsWith('.') ? extensions[i] : "." + extensions[i];
        loaders[typeof(T)] = new TypeLoader(normalised, path => load(path));
    }

    /// <summary>Registers an object in memory under <paramref name="path"/> (templates are registered this way);
    /// a later <see cref="Load{T}"/> of that path returns it before any file is looked at.</summary>
    public void Add<T>(string path, T value) where T : class
    {
        registered[Normalise(path)] = value;
    }

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>: a registered object, else a cached or
    /// newly loaded file. Null, with a warning log line, when there is none or it cannot be read.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Normalise(path);
        if (registered.TryGetValue(key, out var inMemory))
        {
            if (inMemory is T typed) return typed;
            log.Warning($"Resource '{key}' is a {inMemory.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        if (cache.TryGetValue(typeof(T), key, out var cached)) return (T)cached;

        if (!loaders.TryGetValue(typeof(T), out var loader))
        {
            log.Warning($"No resource loader for {typeof(T).Name} (resource '{key}')");
            return null;
        }
        var file = FindFile(key, loader.Extensions);
        if (file == null)
        {
            log.Warning($"Resource not found: {key} ({typeof(T).Name})");
            return null;
        }
        var value = LoadFile(loader, file, key) as T;
        if (value != null) cache.Set(typeof(T), key, value);
        return value;
    }

    /// <summary>The text of the resource at <paramref name="path"/> (.json or .txt when no extension is given).</summary>
    public string? LoadText(string path) => Load<string>(path);

    /// <summary>The raw bytes of the file at <paramref name="path"/>: that exact file, else the first file (in
    /// ordinal name order) whose name without extension matches. Not cached.</summary>
    public byte[]? LoadBytes(string path)
    {
        var key = Normalise(path);
        var file = FindFile(key, null);
        if (file == null)
        {
            log.Warning($"Resource not found: {key} (bytes)");
            return null;
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Resource '{key}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Whether a registered object or a file exists at <paramref name="path"/> (with or without extension).</summary>
    public bool Exists(string path)
    {
        var key = Normalise(path);
        return registered.ContainsKey(key) || FindFile(key, null) != null;
    }

    /// <summary>
    /// Paths (relative, with extension, '/'-separated) of every file under <paramref name="folder"/> and its
    /// subfolders, in ordinal order; empty when the folder does not exist.
    /// </summary>
    public IReadOnlyList<string> ListFiles(string folder)
    {
        var full = ToFullPath(Normalise(folder));
        var result = new List<string>();
        if (full == null || !Directory.Exists(full)) return result;
        foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
            result.Add(Path.GetRelativePath(RootDirectory, file).Replace('\\', '/'));
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Loads every file under <paramref name="folder"/> whose extension the loader of <typeparamref name="T"/>
    /// handles (for example every clip under "Sounds/sfx"), in ordinal path order. Files that fail to load are
    /// logged and skipped.
    /// </summary>
    public IReadOnlyList<LoadedResource<T>> LoadAll<T>(string folder) where T : class
    {
        var result = new List<LoadedResource<T>>();
        if (!loaders.TryGetValue(typeof(T), out var loader))
        {
            log.Warning($"No resource loader for {typeof(T).Name} (folder '{Normalise(folder)}')");
            return result;
        }
        var files = ListFiles(folder);
        for (int i = 0; i < files.Count; i++)
        {
            var relative = files[i];
            if (Array.IndexOf(loader.Extensions, Path.GetExtension(relative)) < 0) continue;
            var withoutExtension = relative[..^Path.GetExtension(relative).Length];
            T? value;
            if (cache.TryGetValue(typeof(T), withoutExtension, out var cached)) value = (T)cached;
            else
            {
                value = LoadFile(loader, Path.Combine(RootDirectory, relative), relative) as T;
                if (value == null) continue;
                cache.Set(typeof(T), withoutExtension, value);
            }
            result.Add(new LoadedResource<T>(relative, Path.GetFileNameWithoutExtension(relative), value));
        }
        return result;
    }

    private object? LoadFile(TypeLoader loader, string file, string key)
    {
        try
        {
            var value = loader.Load(file);
            if (value == null) log.Warning($"Resource '{key}' could not be read");
            return value;
        }
        catch (Exception e)
        {
            log.Error($"Resource '{key}' could not be read: {e.Message}");
            return null;
        }
    }

    // With extensions: the exact file if its extension is one of them, else path + each extension in turn.
    // Without: the exact file, else the first file of the folder whose name without extension matches.
    private string? FindFile(string key, string[]? extensions)
    {
        var full = ToFullPath(key);
        // The folder itself is no file; its name plus an extension would be a file beside it.
        if (full == null || full == Path.TrimEndingDirectorySeparator(RootDirectory)) return null;
        if (File.Exists(full) && (extensions == null || Array.IndexOf(extensions, Path.GetExtension(full)) >= 0))
            return full;
        if (extensions != null)
        {
            for (int i = 0; i < extensions.Length; i++)
            {
                // Checked again with the extension: "x/.." plus ".json" would name a file beside the folder.
                var candidate = ToFullPath(key + extensions[i]);
                if (candidate != null && File.Exists(candidate)) return candidate;
            }
            return null;
        }
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) return null;
        var name = Path.GetFileName(full);
        string? best = null;
        foreach (var file in Directory.EnumerateFiles(folder, name + ".*"))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.Ordinal)) continue;
            if (best == null || string.CompareOrdinal(file, best) < 0) best = file;
        }
        return best;
    }

    private string? ToFullPath(string key) => InsideFolder(RootDirectory, key);

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it would leave the
    /// folder ("../x", an absolute path). Every loader of packaged files goes through this, so none can be led
    /// out of the asset folder.
    /// </summary>
    public static string? InsideFolder(string root, string relative)
    {
        if (Path.IsPathRooted(relative)) return null;
        var rootFull = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (full == Path.TrimEndingDirectorySeparator(rootFull)) return full;
        var rootWithSeparator = Path.EndsInDirectorySeparator(rootFull) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');

    private sealed record TypeLoader(string[] Extensions, Func<string, object?> Load);
}
