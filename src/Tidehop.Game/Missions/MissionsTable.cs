using Tidehop.Engine;
using Tidehop.Engine.Services;
namespace Tidehop.Game.Missions;

/// <summary>
/// Reads the packaged mission table "data/missions" (beside the item table). Lines with an unknown kind, no text,
/// a target below 1 or a weight below 1 are left out with an error line; a missing or unreadable table leaves the
/// game without missions, logged, and everything else goes on.
/// </summary>
public static class MissionsTable
{
    public const string TablePath = "data/missions";

    public static List<MissionDefinition> Load(World world) => Parse(world.Resources.LoadText(TablePath), world.Log);

    /// <summary>The usable lines of <paramref name="text"/> (the table's JSON), in file order.</summary>
    public static List<MissionDefinition> Parse(string? text, Log log)
    {
        var lines = new List<MissionDefinition>();
        if (text == null)
        {
            log.Error("Mission table \"" + TablePath + "\" is missing; there are no missions");
            return lines;
        }
        if (!MissionRecords.Codec.TryRead<MissionsTableData>(text, out var table, out var error) || table?.missions == null)
        {
            log.Error("Mission table \"" + TablePath + "\" is not readable (" + (error ?? "no \"missions\" array") + "); there are no missions");
            return lines;
        }
        for (int i = 0; i < table.missions.Count; i++)
        {
            var line = table.missions[i];
            string? fault = line == null ? "it is empty"
                : !MissionKinds.IsKnown(line.kind) ? "unknown kind \"" + line.kind + "\""
                : string.IsNullOrWhiteSpace(line.text) ? "it has no text"
                : line.text.Length > MissionBook.MaxTextLength ? "its text is longer than " + MissionBook.MaxTextLength + " characters"
                : line.baseTarget < 1 || line.targetStep < 0 ? "its target is below 1 or shrinks"
                : line.baseReward < 0 || line.rewardStep < 0 ? "its reward is negative"
                : line.weight < 1 ? "its weight is below 1"
                : null;
            if (fault != null) log.Error("Mission table \"" + TablePath + "\": line " + (i + 1) + " left out: " + fault);
            else lines.Add(line!);
        }
        if (lines.Count == 0) log.Error("Mission table \"" + TablePath + "\" lists no usable missions; there are no missions");
        return lines;
    }
}
