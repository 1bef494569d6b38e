/*
 * Builds the menu's top bar and its music and click sources, then hands the widgets and sounds to
 * the existing menu.Header, which handles the bar's buttons. menu.Header and menu.Customisation
 * must both be set before Build runs.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.Audio;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The bar across the top: back, title, coins and the free-coins video.</summary>
internal static class HeaderBar
{
    public const string Name = "HeaderBar";

    public static void Build(MenuContext menu)
    {
        var header = menu.Header;
        // Banner slot 0 sits at the top centre, so the title keeps to the lower half of the bar.
        var bar = menu.Root.Child(Name).Anchor(AnchorPreset.StretchTop).Height(150).Pos(0, 0);
        // Exactly the window's width: a wider bar pushes the right-hand buttons off screen.
        bar.Rect.SizeDelta = new System.Numerics.Vector2(0f, 150f);
        bar.Add<Image>().Color = MenuLook.Backdrop;

        // The lambda runs on a press, not here, so it may use header before the fields at the end
        // are filled.
        bar.IconButton("HeaderBack", Sprites.Arrow(), () => { header.PlayClick(); header.BackButton(); }, size: 100)
            .Anchor(AnchorPreset.Left).Pos(80, 0).BackButton();
        var title = bar.Text("HeaderTitle", "", 46, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Bottom).Size(900, 70).Pos(0, 4);

        var coins = bar.Child("Coins").Anchor(AnchorPreset.Right).Size(330, 90).Pos(-310, 0);
        // Sliced drawing keeps the rounded corners in shape when the sprite is stretched to 330 by
        // 90.
        coins.Add<Image>().Sprite = Sprites.RoundedRect(40);
        coins.Get<Image>()!.Type = ImageType.Sliced;
        coins.Get<Image>()!.Color = UiTheme.Track;
        coins.Image("CoinIcon", Sprites.Coin(64), null, 70, 70).Anchor(AnchorPreset.Left).Pos(50, 0);
        // The left margin of 100 keeps the number clear of the coin icon.
        var coinText = coins.Text("CoinsText", "0", 44, UiTheme.Text, TextAnchor.MiddleRight, bold: true).Margins(100, 0, 30, 0);

        MenuLook.VideoButton(bar, "HeaderFreeCoins", "+2000", header.WatchVideoForFreeCoins, 36, out _)
            .Anchor(AnchorPreset.Right).Size(250, 90).Pos(-40, 0);

        var burst = bar.Image("HeaderCoinBurst", Sprites.Coin(128), null, 120, 120).Anchor(AnchorPreset.Right).Pos(-420, -130);
        burst.Add<AutoHide>();
        // Starts hidden; header receives it below as coinAnim.
        burst.Object.SetActive(false);

        var mixer = AudioSystem.Current.Mixer;
        // Both sources sit on the menu root, so hiding the bar doesn't cut them off, and their
        // separate mixer groups let music and effects have their own volume.
        var music = menu.Root.Object.AddComponent(new AudioSource { Clip = SoundBank.MusicLoop, Loop = true, PlayOnAwake = true, OutputAudioMixerGroup = mixer.Music });
        var click = menu.Root.Object.AddComponent(new AudioSource { Clip = SoundBank.Click, PlayOnAwake = false, OutputAudioMixerGroup = mixer.Sound });

        header.HeaderText = title.TextComponent;
        header.CoinsText = coinText.TextComponent;
        header.coinAnim = burst;
        header.BgMusic = music;
        header.BtnClick = click;
        // Customisation gets the bar itself, not the header component.
        menu.Customisation.header = bar;
    }
}
