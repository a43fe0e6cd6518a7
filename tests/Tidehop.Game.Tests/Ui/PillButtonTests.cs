using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Ui;

namespace Tidehop.Game.Tests.Ui;

/// <summary>The theme's pill buttons keep round ends at any height.</summary>
public sealed class PillButtonTests
{
    [Theory]
    [InlineData(44f)]
    [InlineData(64f)]
    [InlineData(80f)]
    [InlineData(110f)]
    public void The_slice_border_never_takes_more_than_the_caps_share_of_the_height(float height)
    {
        using var host = new GameTestHost();
        Image? image = null;
        host.Host.LoadScene("pills", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var button = UiTheme.PillButton(canvas, "Go", UiTheme.Teal, null, Anchor.Center, new Vector2(300f, height));
            image = button.SceneObject.GetComponent<Image>();
        });
        var b = image!.SliceBorder;
        // The picture's caps are drawn for its own height: its top and bottom borders plus the band between them.
        // A shorter pill that kept the full borders would lose the band and its ends would come to points.
        float share = MathF.Min(1f, height / UiTheme.ButtonSpriteHeight);
        Assert.Equal(UiTheme.ButtonBorder.Top * share, b.Top, 3);
        Assert.Equal(UiTheme.ButtonBorder.Bottom * share, b.Bottom, 3);
        Assert.Equal(UiTheme.ButtonBorder.Left * share, b.Left, 3); // in proportion, so the cap keeps its shape
        Assert.Equal(UiTheme.ButtonBorder.Right * share, b.Right, 3);
    }
}
