/*
 * Checks what may change while a frame is drawn, by running code inside the world's Draw callback
 * and capturing what it throws. Live objects refuse changes there with a message naming the right
 * place; trees that belong to no world may still be built. The asserts run after Step returns, so
 * the captured exception and objects are held in locals that the callback fills.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

public class DrawingLockTests
{
    public static TheoryData<string> Changes => new()
    {
        "create", "clone", "add component", "activate", "deactivate", "re-parent", "place at the roots",
        "keep across loads", "destroy now",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_to_live_objects_are_refused_while_drawing_with_a_message_that_says_where_to_make_them(string change)
    {
        using var host = new HeadlessHost();
        SceneObject a = null!, b = null!, hidden = null!;
        host.LoadScene("s", scene =>
        {
            a = scene.CreateObject("a");
            b = scene.CreateObject("b");
            hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
        });
        // The template is made before drawing, so the "clone" case exercises only the Clone call.
        var template = new Template("t", _ => { });
        var world = host.World;
        Exception? refused = null;
        world.Draw = w =>
        {
            // Recording inside the callback keeps the exception out of the host's own handling. If
            // Draw did not run at all, refused would stay null and the type check below would
            // fail.
            refused = Record.Exception(() =>
            {
                switch (change)
                {
                    case "create": w.CreateObject("new"); break;
                    case "clone": w.Clone(template); break;
                    case "add component": a.AddComponent<Recorder>(); break;
                    case "activate": hidden.SetActive(true); break;
                    case "deactivate": a.SetActive(false); break;
                    case "re-parent": b.Transform.SetParent(a.Transform); break;
                    // Constructing the loose object is allowed here; it is the Add to the live
                    // scene that must be refused.
                    case "place at the roots": w.Scenes.ActiveScene.Add(new SceneObject("loose")); break;
                    case "keep across loads": w.DontDestroyOnLoad(a); break;
                    case "destroy now": w.DestroyImmediate(a); break;
                }
            });
        };
        host.Step();

        var e = Assert.IsType<InvalidOperationException>(refused);
        Assert.Contains("while the frame is drawn", e.Message);
        Assert.Contains("frame hook", e.Message);
        // Nothing changed, and the same change is fine outside drawing.
        Assert.Equal(3, world.CountObjects());
        // These four hold the state from before the frame, so a refusal that came after a partial
        // change would show up here.
        Assert.False(hidden.ActiveSelf);
        Assert.True(a.ActiveSelf);
        Assert.Null(b.Transform.Parent);
        Assert.Empty(a.Components.OfType<Recorder>());
        world.Draw = null;
        hidden.SetActive(true);
        b.Transform.SetParent(a.Transform);
        a.AddComponent<Recorder>();
        Assert.True(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Detached_objects_may_be_built_while_drawing()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        int before = host.World.CountObjects();
        SceneObject? loose = null;
        Recorder? recorder = null;
        Exception? refused = null;
        host.World.Draw = _ => refused = Record.Exception(() =>
        {
            loose = new SceneObject("loose");
            recorder = new SceneObject("child", loose).AddComponent<Recorder>();
            // The recorder is added while its tree is still active and the tree is switched off
            // afterwards, so the empty journal below shows that neither step calls hooks without a
            // world.
            loose.SetActive(false);
        });
        host.Step();

        Assert.Null(refused);
        Assert.NotNull(loose);
        Assert.False(loose.ActiveSelf);
        Assert.Same(loose.Transform, recorder!.Transform.Parent);
        // Built, but not live: no world, no hooks, nothing added to the world's objects.
        Assert.Null(loose.World);
        Assert.Empty(recorder.Journal);
        Assert.Equal(before, host.World.CountObjects());

        // Placed later, outside drawing, the tree goes live as any other would (inactive, so its hooks wait).
        host.World.Draw = null;
        host.World.Scenes.ActiveScene.Add(loose);
        // Adding the root alone is enough: the recorder sits on its child and gets the world
        // through it.
        Assert.Same(host.World, recorder.World);
        loose.SetActive(true);
        Assert.Contains("r.created", recorder.Journal);
    }
}
