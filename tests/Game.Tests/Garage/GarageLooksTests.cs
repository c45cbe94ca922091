/*
 * Measures labels, icons and bike parts of the running screens as they are laid out and drawn, and
 * checks that they fit and are in the chosen language. OpenGarage puts a game at a given vehicle
 * and level with the garage open, while Span and Drawn turn rectangles into left and right edges
 * in world units, so that parts with different parents can be compared. The last test leaves the
 * garage and follows the gas hint through the start of a race.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Garage;

/// <summary>What the progression screens show fits where it is drawn, in both languages; the gas hint goes once gas is given.</summary>
public sealed class GarageLooksTests : FlowTestBase
{
    private ListLevelUpgradeUI Up => Ui.garaPanel!.listLevelUpgradeUI!;

    private void OpenGarage(int vehicle, int level, string language)
    {
        Boot(progressMap: 20);
        FinishLoading();
        GameSettings.Current.Language = language;
        // The saved vehicle and level have to be written before ReadDataInCSVFile, which brings
        // the game in line with them. The coins and the skin are set after it, so that they are
        // the values the garage opens with.
        PlayerPrefs.SetInt("IDVEHICLECURRENTUPGRADE", vehicle);
        PlayerPrefs.SetInt("SELECTEDVEHICLEUPGRADE", vehicle);
        PlayerPrefs.SetInt("KEYCURRENTLEVELUPGRADE", level);
        Game.ReadDataInCSVFile();
        Game.Money = 9000;
        Game.SetCurrentSkinID(Game.GetIDSkinByIDVehicle(vehicle));
        Ui.homePanel!.OnClickRace();
        Frames(0.1);
        Assert.True(Ui.garaPanel!.gameObject.activeSelf);
    }

    private static (float Left, float Right) Span(RectTransform r)
    {
        // Takes the smallest and largest X of the corners, so the result does not depend on the
        // order the corners come in.
        var c = r.GetWorldCorners();
        return (c.Min(p => p.X), c.Max(p => p.X));
    }

    /// <summary>Left edge of a label's box and the right end of its text as drawn (after the best fit), in world units.</summary>
    private static (float Left, float TextRight) Drawn(Text t)
    {
        var (left, right) = Span(t.rectTransform);
        // The rendered size is in the label's own units, so it is scaled by world width over local
        // width. A box 200 wide that covers 100 world units halves a text of 80 to 40. The sum
        // takes the text to start at the box's left edge.
        var scale = (right - left) / t.rectTransform.rect.width;
        return (left, left + t.GetRenderedSize().X * scale);
    }

    [Theory]
    [InlineData(Strings.English, 0, 2)]
    [InlineData(Strings.English, 1, 3)]
    [InlineData(Strings.English, 2, 1)]
    [InlineData(Strings.Chinese, 0, 2)]
    [InlineData(Strings.Chinese, 2, 3)]
    public void Every_stat_name_is_drawn_whole_left_of_its_bar_and_the_caption_icon_follows_its_text(string language, int vehicle, int level)
    {
        OpenGarage(vehicle, level, language);
        Assert.Equal(4, Up.listStatChild.Length);
        foreach (var s in Up.listStatChild)
        {
            var name = s.textNameStateUpgrade!;
            Assert.False(string.IsNullOrWhiteSpace(name.text));
            var box = name.rectTransform.rect;
            var drawn = name.GetRenderedSize();
            // Half a unit of slack absorbs rounding in the layout and the text measure.
            Assert.True(drawn.X <= box.width + 0.5f, $"'{name.text}' is {drawn.X:0} wide in a box of {box.width:0}");
            var (_, labelRight) = Span(name.rectTransform);
            // Measures from the trough around the bar when the bar has a parent rectangle, and
            // from the bar itself otherwise, so the label has to keep clear of the whole trough.
            var (barLeft, _) = Span(s.barYellow!.transform.parent is RectTransform trough ? trough : s.barYellow.rectTransform);
            Assert.True(labelRight <= barLeft + 0.5f, $"the box of '{name.text}' runs into its bar");
        }
        var value = Up.textNameUpgrade!;
        Assert.False(string.IsNullOrWhiteSpace(value.text));
        Assert.True(value.GetRenderedSize().X <= value.rectTransform.rect.width + 0.5f, $"the caption '{value.text}' overflows");
        var (_, textRight) = Drawn(value);
        var (iconLeft, _) = Span(Up.captionIcon!);
        // The icon has to start after the drawn text and less than 60 units from it. A fixed
        // position would fail one of the two checks as the caption's length changes with language
        // and stat.
        Assert.True(iconLeft >= textRight, $"the stat icon sits on '{value.text}'");
        Assert.True(iconLeft - textRight < 60f, $"the stat icon stands far from '{value.text}'");
    }

    [Theory]
    [InlineData(1, 2)] // a four-digit price
    [InlineData(2, 3)]
    public void A_price_is_drawn_at_the_buttons_full_text_size(int vehicle, int level)
    {
        OpenGarage(vehicle, level, Strings.English);
        var price = Up.textPrice!;
        Assert.Equal(4, price.text.Length);
        // The preferred width is that of the text at its full size. A best fit that had to shrink
        // the price would draw it narrower and break the equality.
        Assert.Equal(price.preferredWidth, price.GetRenderedSize().X, 1);
    }

    [Theory]
    [InlineData(Strings.English, "Unlock:", "Vehicle 2", "Available", " EQUIPPED ")]
    [InlineData(Strings.Chinese, "解锁:", "车辆 2", "可用", " 装备 ")]
    public void The_unlock_caption_and_the_skin_states_are_in_the_players_language(string language, string caption, string vehicle, string available, string equipped)
    {
        // Level 5 is the last level of vehicle 0, so the caption offers the next vehicle in place
        // of a stat to upgrade.
        OpenGarage(0, 5, language);
        Assert.Equal(caption, Up.textUpgradeOrUnlock!.text);
        Assert.Equal(vehicle, Up.textNameUpgrade!.text);
        Ui.garaPanel!.OnClickNextRaceButton();
        Frames(1.2);
        Assert.Equal(Strings.Get("upgrade.unlock_requirement", language) + "Sparrow 125", Up.textNotiUnlock!.text);
        // Owning skin 1 while wearing skin 0 gives one tile for each state: 0 equipped, 1
        // available and 5 locked.
        Game.UnlockSkinKestrel(1);
        Game.SetCurrentSkinID(0);
        Ui.SetStatePartsPanel(true);
        var parts = Ui.partsPanel!;
        var names = parts.spawned.Select(o => o.GetComponent<PowerUpChild>()!.textName!.text).ToList();
        Assert.Equal(new[] { "parts.magnet", "parts.cash_nitro", "parts.start_nitro", "parts.super_spin" }.Select(k => Strings.Get(k, language)), names);
        // The button refills the spawned list with skin tiles, so the power-up entries have to be
        // read before this press.
        parts.buttonSkinInvi!.onClick.Invoke();
        var tiles = parts.spawned.Select(o => o.GetComponent<ButtonSkinInPart>()!).ToDictionary(t => t.thisId);
        Assert.Equal(equipped, tiles[0].textStateCurrentSkin!.text);
        Assert.Equal(available, tiles[1].textStateCurrentSkin!.text);
        Assert.Equal(Strings.Get("garage.locked", language), tiles[5].textStateCurrentSkin!.text);
    }

    [Fact]
    public void The_reward_preview_holds_the_whole_bike_of_every_vehicle()
    {
        Boot(progressMap: 6);
        FinishLoading();
        var canvas = UI.CreateCanvas("preview canvas");
        var shapes = new HashSet<string>();
        foreach (var skin in new[] { 0, 10, 20 })
        {
            var p = SkinPreview.Create(canvas.rectTransform, 220);
            p.SetSkin(skin);
            Frames(0.02);
            var box = (RectTransform)p.transform;
            var (left, right) = Span(box);
            var c = box.GetWorldCorners();
            float bottom = c.Min(v => v.Y), top = c.Max(v => v.Y);
            // Collects the side edges of all three parts, because the width that counts is that of
            // the whole bike, from its leftmost to its rightmost edge.
            var used = new List<float>();
            foreach (var part in new[] { p.frame!, p.rear!, p.front! })
            {
                Assert.NotNull(part.sprite);
                var k = part.rectTransform.GetWorldCorners();
                Assert.True(k.Min(v => v.X) >= left - 0.5f && k.Max(v => v.X) <= right + 0.5f, $"skin {skin}: the {part.name} leaves the box sideways");
                Assert.True(k.Min(v => v.Y) >= bottom - 0.5f && k.Max(v => v.Y) <= top + 0.5f, $"skin {skin}: the {part.name} leaves the box up or down");
                used.Add(k.Min(v => v.X));
                used.Add(k.Max(v => v.X));
            }
            // Fitted, not shrunk to a speck: the bike spans most of the box's width.
            Assert.True(used.Max() - used.Min() > 0.85f * (right - left), $"skin {skin} fills too little of its box");
            // The style is taken from the sprite's name and kept in a set. Two skins that shared a
            // frame style would leave fewer than three entries.
            shapes.Add(BikeShape.OfSprite(p.frame!.sprite!.Name).Style);
        }
        Assert.Equal(3, shapes.Count); // three frames of their own
    }

    [Theory]
    [InlineData(true)]   // the built-in rider gives gas without touching the screen
    [InlineData(false)]  // the player presses gas
    public void The_gas_hint_goes_once_gas_is_given_and_stays_away_when_the_race_screen_comes_back(bool autopilot)
    {
        Boot(progressMap: 1, startMap: 2, autopilot: autopilot);
        FinishLoading();
        Assert.True(Game.CanShowTutorial);
        Assert.True(Race.tutRace!.activeInHierarchy, "a fresh store shows the gas hint at the start");
        Frames(4.5); // the countdown
        // With the autopilot on, nothing is pressed here, so the hint has to go by the built-in
        // rider's gas alone.
        if (!autopilot) Race.AddSpeed();
        Frames(0.5);
        Assert.False(Race.tutRace.activeInHierarchy);
        Race.gameObject.SetActive(false); // a pause, a revive: the race screen is shown again
        Race.gameObject.SetActive(true);
        Frames(0.1);
        Assert.False(Race.tutRace.activeInHierarchy);
    }
}
