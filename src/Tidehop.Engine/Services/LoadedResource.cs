namespace Tidehop.Engine.Services;

/// <summary>One resource found under a folder: its path (relative to the asset root, with extension), its name
/// (the file name without extension) and the loaded value.</summary>
/// <remarks>A class, not a struct: a list of a generic struct over a reference type shares code that is not
/// compiled ahead of time, while a list of a class uses the base library's precompiled code.</remarks>
public sealed record LoadedResource<T>(string Path, string Name, T Value);
