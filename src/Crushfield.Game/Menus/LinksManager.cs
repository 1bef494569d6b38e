using Crushfield.Platform.Objects;

namespace Crushfield.Game.Menus;

/// <summary>Opens the game's external links.</summary>
public class LinksManager : Behaviour
{
    /// <summary>The store identifier of this game, used by the rate-us link.</summary>
    public const string PackageIdentifier = "com.crushfield.monstertruck";

    public string Privacy_Link = "";
    public string MoreGame_Link = "";

    public void OpenPrivacyLink() => MenuServices.OpenUrl(Privacy_Link);
    public void OpenMoreGameLink() => MenuServices.OpenUrl(MoreGame_Link);
    public void OpenRatUsLink() => MenuServices.OpenUrl("market://details?id=" + PackageIdentifier);
}
