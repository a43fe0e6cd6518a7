using System.Numerics;
using System.Reflection;
using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Game;

namespace Tidehop.Bench.Race;

/// <summary>
/// The game's own race scene ("Race", registered by the game's entry point), reached by name so this project
/// builds before the race lands: the dolphin's controller is found once per load, its public fields read
/// between frames (outside the measured step).
/// </summary>
public sealed class GameRace : IRaceScene
{
    public const string SceneName = "Race";
    private readonly MethodInfo register;
    private readonly MethodInfo findController;
    private readonly FieldInfo coins, distance;
    private readonly MethodInfo exit;
    private Component? controller;

    private GameRace(MethodInfo register, Type controllerType)
    {
        this.register = register;
        findController = typeof(World).GetMethod(nameof(World.FindFirst))!.MakeGenericMethod(controllerType);
        coins = controllerType.GetField("coins")!;
        distance = controllerType.GetField("distance")!;
        exit = controllerType.GetMethod("ExitLevel", Type.EmptyTypes)!;
    }

    /// <summary>The game's race, or null while its entry point or player controller is not there yet.</summary>
    public static GameRace? TryCreate()
    {
        var assembly = typeof(GameHostSetup).Assembly;
        var entry = assembly.GetType("Tidehop.Game.GameEntry");
        var register = entry?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, new[] { typeof(World) });
        Type? controller = null;
        foreach (var t in assembly.GetTypes()) if (t.Name == "PlayerController" && typeof(Component).IsAssignableFrom(t)) controller = t;
        if (register == null || controller == null || controller.GetField("coins") == null || controller.GetField("distance") == null
            || controller.GetMethod("ExitLevel", Type.EmptyTypes) == null) return null;
        return new GameRace(register, controller);
    }

    public string Name => "game race scene \"Race\"";

    public void Install(HeadlessHost host)
    {
        GameHostSetup.Install(host.World);
        register.Invoke(null, new object[] { host.World });
        if (!host.World.Scenes.IsKnown(SceneName))
            throw new InvalidOperationException($"The game registered no scene \"{SceneName}\"; run with --synthetic for the stand-in race.");
    }

    public void Start(HeadlessHost host)
    {
        host.LoadScene(SceneName);
        host.Step(1); // the controller is looked up once its scene's objects have started
        controller = findController.Invoke(host.World, null) as Component;
    }

    public bool Ended => controller == null || !controller.SceneObject.ActiveInHierarchy;
    public int RaceCoins => controller == null ? 0 : (int)coins.GetValue(controller)!;
    public float Distance => controller == null ? 0f : (float)distance.GetValue(controller)!;

    public Vector2 PlayerPosition
    {
        get
        {
            if (controller == null) return Vector2.Zero;
            var p = controller.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void Exit()
    {
        if (controller != null && !Ended) exit.Invoke(controller, null);
    }

    public int StoredTotalCoins(HeadlessHost host) => StoredCoins.Read(host);
}
