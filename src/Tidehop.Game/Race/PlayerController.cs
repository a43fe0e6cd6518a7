using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Game.Access;
using Tidehop.Game.Analytics;
using Tidehop.Game.Hud;
using Tidehop.Game.Profiles;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Race;

/// <summary>
/// The dolphin: owns the race's running numbers (speed, distance, coins, lives), turns touch, mouse or axis input
/// into a steering force on its 2D body, applies the water-line rules and ends the race once, either when the lives
/// run out ("no_lives") or when the player leaves ("exit").
/// </summary>
public sealed class PlayerController : Component
{
    private const float RadToDeg = 57.29578f;
    private const float TurnRate = 15f;
    private const float TouchDragFactor = 3f;
    public const float AxisDragFactor = 750f;
    private const float VerticalDamping = 0.92f;
    private const float WaterLine = 0.1f;
    private const float AirLine = 1f;
    private const float AirGravityPerHeight = 0.15f;

    public float speed;
    public float speedIncrementPerSecond;
    public Rigidbody2D? rbd;
    public float jumpTimer;
    public float magnitudeMultiplier;
    public float easeSpeed;
    public float distance;
    public float minMapLimit = -16f;
    public float airGravityMultiplier = 4f;
    public float inputTouchScale = 0.04f;
    public int coins;
    public int lives;
    public float dive;
    public Vector2 direction;
    public UIManagerProxy? uiProxy;
    public GameAmplitudeManager? analytics;
    public SceneObject? bubbles;
    public SceneObject? wings;
    public bool isDead;
    public float targetY;
    public Touch currTouch;
    public Vector3 touch3D;
    public Vector3 anchor;
    public Vector3 startTouch;
    public bool firing;
    public bool move;
    public int touchCount;

    /// <summary>
    /// Runs inside the race end, after the race's coins and best score are stored and in the same store batch, so
    /// what its callbacks store (missions, records) is committed together with them.
    /// </summary>
    public readonly CallbackList onRaceEnd = new();

    /// <summary>The one-button mode's input, read in place of the drag and the axis while the mode is on.</summary>
    public OneButtonSteering? oneButton;

    private InputState? input;

    protected override void OnStart()
    {
        analytics = FindFirst<GameAmplitudeManager>();
        uiProxy = FindFirst<UIManagerProxy>();
        rbd = SceneObject.GetComponent<Rigidbody2D>();
        input = World?.GetService<InputState>();
        if (World != null) oneButton ??= new OneButtonSteering(PlayerOptions.Of(World));
        if (uiProxy == null) Log.Error("PlayerController found no UIManagerProxy; the HUD stays blank");
        if (rbd == null) Log.Error("PlayerController on " + SceneObject.Name + " has no Rigidbody2D; the dolphin cannot move");

        SetLives(3);
        analytics?.SendStartRaceEvent();
        uiProxy?.ShowTutorial();
        uiProxy?.SetCoins(0);
        coins = 0;
    }

    protected override void OnUpdate()
    {
        CheckLives();
        if (lives < 1) return;
        speed += speedIncrementPerSecond * Clock.DeltaTime;
        DoInput();
        uiProxy?.SetDistance((int)distance);
    }

    protected override void OnFixedUpdate()
    {
        if (rbd == null) return;
        float step = Clock.FixedDeltaTime;
        distance += step * speed;

        var velocity = rbd.Velocity;
        float heading = MathF.Atan2(velocity.Y, velocity.X) * RadToDeg;
        rbd.Rotation = Lerp(rbd.Rotation, heading, MathF.Min(step * TurnRate, 1f));

        rbd.AddForce(new Vector2(touch3D.X, touch3D.Y) * inputTouchScale);

        float y = SceneObject.Transform.Position.Y;
        if (y < minMapLimit)
        {
            rbd.Velocity = new Vector2(speed, 1f);
            return;
        }
        if (y > AirLine)
        {
            SetShown(wings, true);
            rbd.GravityScale = airGravityMultiplier * SceneObject.Transform.Position.Y * AirGravityPerHeight;
        }
        else
        {
            SetShown(wings, false);
            if (y > WaterLine)
            {
                rbd.GravityScale = airGravityMultiplier;
                SetShown(bubbles, false);
            }
            else
            {
                rbd.GravityScale = 0f;
                SetShown(bubbles, true);
            }
        }
        rbd.Velocity = new Vector2(speed, rbd.Velocity.Y * VerticalDamping);
    }

    /// <summary>
    /// Reads this frame's touch, mouse or "Vertical" axis into the drag vector <see cref="touch3D"/>; in the
    /// one-button mode, the <see cref="oneButton"/> instead.
    /// </summary>
    public void DoInput()
    {
        firing = false;
        var state = input;
        if (state == null) return;
        if (oneButton != null && oneButton.Active)
        {
            // One button: held swims up as a held Up key does, released sinks; the drag plays no part.
            move = false;
            touch3D.X = 0f;
            touch3D.Y = oneButton.Vertical(state) * AxisDragFactor;
            return;
        }
        if (state.TouchCount > 0)
        {
            currTouch = state.GetTouch(0);
            move = false;
            var p = currTouch.Position;
            switch (currTouch.Phase)
            {
                case TouchPhase.Moved:
                    touch3D.X = (p.X - anchor.X) * TouchDragFactor;
                    touch3D.Y = (p.Y - anchor.Y) * TouchDragFactor;
                    move = true;
                    break;
                case TouchPhase.Began:
                    touchCount -= 1;
                    anchor = new Vector3(p.X, p.Y, 0f);
                    move = true;
                    break;
                case TouchPhase.Ended:
                    touch3D = Vector3.Zero;
                    break;
            }
            return;
        }

        move = false;
        var mouse = state.MousePosition;
        if (state.GetMouseButtonDown(0)) anchor = new Vector3(mouse.X, mouse.Y, 0f);
        if (state.GetMouseButton(0))
        {
            touch3D.X = mouse.X - anchor.X;
            touch3D.Y = mouse.Y - anchor.Y;
            move = true;
        }
        else
        {
            touch3D.Y = state.GetAxis("Vertical") * AxisDragFactor;
        }
        if (state.GetMouseButtonUp(0)) touch3D = Vector3.Zero;
    }

    /// <summary>Received as the named message "AddCoin" from a coin.</summary>
    public void AddCoin(int value)
    {
        coins = ProfileRecord.SaturatingAdd(coins, value);
        uiProxy?.SetCoins(coins);
    }

    /// <summary>Received as the named message "OnImpact" from an obstacle: records where the life was lost, then takes it.</summary>
    public void OnImpact()
    {
        analytics?.SendLives((int)distance, lives);
        SetLives(lives - 1);
    }

    public void SetLives(int value)
    {
        lives = value;
        uiProxy?.SetLives(value);
    }

    public void CheckLives()
    {
        if (lives > 0) return;
        RaceEnd("no_lives");
        isDead = true;
    }

    /// <summary>The race's exit control: ends the race with mode "exit".</summary>
    public void ExitLevel() => RaceEnd("exit");

    /// <summary>Ends the race: stops, shows "Results", stores coins and best score, fills the results and reports it; then the dolphin goes inactive.</summary>
    public void RaceEnd(string mode)
    {
        speed = 0f;
        FindFirst<GameUIManager>()?.Show("Results");

        int metres = (int)distance;
        var profile = FindFirst<PlayerProfile>();
        // Coins, best score and what the race end's callbacks store (missions, records) are written together
        // in one batch, then copied into the store file itself.
        var settings = RequireWorld.Settings;
        using (var raceEnd = settings.BeginBatch())
        {
            if (profile != null)
            {
                profile.AddCoins(coins);
                profile.SetScore(metres);
            }
            else Log.Error("No PlayerProfile; the race's coins and score are not stored");
            try
            {
                onRaceEnd.Invoke();
            }
            catch (Exception e)
            {
                // A fault in an extra must not take the race's own coins back out of the batch.
                Log.Error("A race-end callback failed: " + e.Message);
            }
            raceEnd.Commit();
        }
        settings.Checkpoint();

        if (uiProxy != null)
        {
            // The labels still show the last full frame's distance, which can be a metre short of the score
            // just stored; show the stored one so the results never list a best above this record race.
            uiProxy.SetDistance(metres);
            uiProxy.SetBestScore(profile?.data?.bestScore ?? metres);
            uiProxy.SetRaceCoins(coins);
        }
        analytics?.SendEndRaceEvent(mode, metres, coins, lives);
        SceneObject.SetActive(false);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * t;
}
