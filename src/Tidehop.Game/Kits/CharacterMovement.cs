using Tidehop.Engine.Navigation;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Kits;

/// <summary>
/// Wanders forever: sends the navigation agent on its object to a waypoint chosen at random among the children
/// of the active object named "TargetPoints", and chooses again whenever less than 2 units of the way are left.
/// The waypoints are read anew at every choice. Without an agent, without "TargetPoints" or without a waypoint
/// in it, it logs one line saying so and stands still.
/// </summary>
public sealed class CharacterMovement : Component
{
    public const string TargetsName = "TargetPoints";

    /// <summary>Remaining path distance at which the next waypoint is chosen.</summary>
    public const float ChooseDistance = 2f;

    // Kept from the component's design; no step reads or writes it.
#pragma warning disable CS0169
    private float timer;
#pragma warning restore CS0169
    private NavMeshAgent? agent;
    private SceneObject? targetsContainer;
    private bool warnedEmpty;
    private bool warnedUnreachable;

    protected override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        targetsContainer = RequireWorld.FindObject(TargetsName);
        if (agent == null)
        {
            Log.Warning("CharacterMovement: no NavMeshAgent on " + Name + "; it stays still");
            return;
        }
        if (targetsContainer == null)
        {
            Log.Warning("CharacterMovement: no active object named \"" + TargetsName + "\" for " + Name + "; it stays still");
            return;
        }
        ChooseWaypoint();
    }

    protected override void OnUpdate()
    {
        if (agent == null || targetsContainer == null) return;
        if (agent.RemainingDistance <= ChooseDistance) ChooseWaypoint();
    }

    private void ChooseWaypoint()
    {
        int count = targetsContainer!.Transform.ChildCount;
        if (count == 0)
        {
            if (!warnedEmpty) Log.Warning("CharacterMovement: \"" + TargetsName + "\" has no waypoints for " + Name + "; it stays still");
            warnedEmpty = true;
            return;
        }
        warnedEmpty = false;
        int i = RequireWorld.Random.Range(0, count);
        var waypoint = targetsContainer.Transform.GetChild(i);
        if (!agent!.SetDestination(waypoint.Position) && !warnedUnreachable)
        {
            // Without a path the remaining distance is 0, so the next frame chooses again.
            warnedUnreachable = true;
            Log.Warning("CharacterMovement: waypoint " + waypoint.SceneObject.Name + " cannot be reached by " + Name + "; choosing another");
        }
    }
}
