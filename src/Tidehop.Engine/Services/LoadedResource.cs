namespace Tidehop.Engine.Services;

/// <summary>One resource found under a folder: its path (relative to the asset root, with extension), its name
/// (the file name without extension) and the loaded value.</summary>
public readonly record struct LoadedResource<T>(string Path, string Name, T Value);
