using Tidehop.Engine;
namespace Tidehop.Game.Records;

/// <summary>The player's switch for the ghost of the best run, stored under "ghostShown" (1 on, 0 off; on when never set).</summary>
public static class GhostSetting
{
    public const string Key = "ghostShown";
    public const string ToggleName = "GhostToggle";
    public const string Caption = "Ghost of your best run";

    public static bool IsOn(World world) => world.Settings.GetInt(Key, 1) != 0;

    /// <summary>True when the stored switch is "0" or "1" (or not stored at all).</summary>
    public static bool IsStoredPlainly(World world) =>
        !world.Settings.HasKey(Key) || world.Settings.GetString(Key) is "0" or "1";

    public static void Set(World world, bool on) => world.Settings.SetInt(Key, on ? 1 : 0);
}
