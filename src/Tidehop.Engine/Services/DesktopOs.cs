namespace Tidehop.Engine.Services;

/// <summary>The desktop systems whose address opener the engine knows.</summary>
public enum DesktopOs { Linux, MacOS, Windows }
