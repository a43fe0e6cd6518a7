using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>The forced-update screen's pieces that the version check fills in: the update link and the message.</summary>
public sealed class UpdateScreenParts : Component
{
    public OpenWebsite? link;
    public Label? message;
}
