using System.Reflection;

namespace Tidehop;

/// <summary>The app's version, as the build stamps it into the program (the Version property of the build).</summary>
public static class AppVersion
{
    public static string Current { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
}
