/*
 * Drives the arena widget and the map pages of a started game and compares what they show with the
 * map reached and the recorded results. Tests that need known numbers first swap in a small arena
 * table through Arenas, then set the map and open the screen, because the screen is worked out
 * from those values as it opens. ShowHome and OpenMaps do the opening and run a few frames; slides
 * need a longer wait before the next tap or check.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Garage;

/// <summary>The arena widget, the map selection pages and the stars and best times the results keep.</summary>
public sealed class ArenaAndMapSelectionTests : FlowTestBase
{
    private ArenaControl Arena => Ui.homePanel!.GetComponentInChildren<ArenaControl>(includeInactive: true)!;

    /// <summary>
    /// Replaces the shipped arenas with ones of the given sizes. Maps are numbered on across
    /// arenas: with 10 and 15, maps 1 to 10 are in arena 0 and maps 11 to 25 in arena 1. MAX_MAP
    /// has to be set along with the table, or the two would disagree on the last map.
    /// </summary>
    private void Arenas(params int[] counts)
    {
        var d = new LevelArenaData();
        d.InitListLevel(counts.Length);
        for (var i = 0; i < counts.Length; i++) d.listLevelArena[i] = new LevelArena { nameArena = "Arena " + (i + 1), numberLevelOfThisArena = counts[i], bg = i };
        Game.levelArenaData = d;
        Game.MAX_MAP = d.MapCount();
    }

    private void ShowHome(int map, string language = Strings.Chinese) // the quoted texts are the Chinese ones
    {
        GameSettings.Current.Language = language;
        Game.Map = map;
        Ui.SetStateHomePanel(true, false);
        // Turning the widget off and on makes it show itself anew with the map and language just
        // set, even if the home screen was already open.
        Arena.gameObject.SetActive(false);
        Arena.gameObject.SetActive(true);
        Frames(0.05);
        Assert.True(Arena.isActiveAndEnabled, "the arena widget shows on the home screen");
    }

    /// <summary>
    /// Progress counts the maps passed inside the arena, so the current map is not included. Map 14
    /// with arenas of 10 and 15 has passed 11, 12 and 13: 3 of 15 is 0.2. Map 25 has passed 14 of
    /// 15, shown as 93%, and map 11, the first of its arena, shows 0%.
    /// </summary>
    [Theory]
    [InlineData(14, 1, 0.2f, "20%  完成 ")]
    [InlineData(1, 0, 0f, "0%  完成 ")]
    [InlineData(25, 1, 14f / 15f, "93%  完成 ")]
    [InlineData(11, 1, 0f, "0%  完成 ")]
    [InlineData(14, 1, 0.2f, "20%  DONE ", Strings.English)]
    public void The_widget_shows_the_arena_of_the_current_map_with_its_progress(int map, int arena, float fill, string text, string language = Strings.Chinese)
    {
        Boot(progressMap: 3);
        FinishLoading();
        Arenas(10, 15);
        ShowHome(map, language);
        Assert.Equal(arena, Arena.currentArena);
        Assert.Equal(fill, Arena.barProcessArena!.fillAmount, 4);
        Assert.Equal(text, Arena.textProcessArena!.text);
        Assert.Equal("Arena " + (arena + 1) + "      ", Arena.textNameArena!.text);
        // With just two arenas, each one has a single neighbour: the first offers only the next
        // button, the second only the back button.
        Assert.Equal(arena > 0, Arena.buttonBackArena!.gameObject.activeSelf);
        Assert.Equal(arena == 0, Arena.buttonNextArena!.gameObject.activeSelf);
        Assert.NotNull(Arena.arena);
        Assert.Same(Rt.Assets.Load<Sprite>(GarageArt.ArenaPath(arena)), Arena.arena!.sprite);
    }

    [Fact]
    public void Paging_shows_100_percent_behind_and_the_unlock_requirement_ahead_and_ignores_a_tap_during_a_slide()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Arenas(10, 15, 5);
        ShowHome(14);
        Arena.buttonNextArena!.onClick.Invoke();
        Arena.buttonNextArena.onClick.Invoke(); // during the slide: ignored
        // The wait must outlast the slide, since a tap before its end is ignored.
        Frames(0.7);
        Assert.Equal(2, Arena.viewArena);
        // The view is on "Arena 3", but the text names "Arena 2", the arena that has to be
        // finished first.
        Assert.Equal(" 完整通过 Arena 2 竞技场解锁", Arena.textProcessArena!.text);
        Assert.Equal(0f, Arena.barProcessArena!.fillAmount);
        Assert.False(Arena.buttonNextArena.gameObject.activeSelf);
        Arena.buttonBackArena!.onClick.Invoke();
        Frames(0.7);
        Arena.buttonBackArena.onClick.Invoke();
        Frames(0.7);
        Assert.Equal(0, Arena.viewArena);
        Assert.Equal(ArenaControl.Finished, Arena.textProcessArena.text);
        Assert.Equal(1f, Arena.barProcessArena.fillAmount);
        Assert.True(Arena.buttonNextArena.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Strings.Chinese, " 完整通过 绿色山谷 竞技场解锁", "100% 完成!!")]
    [InlineData(Strings.English, " Finish Green Valley to unlock this arena", "100% DONE!!")]
    public void The_shipped_arenas_texts_are_in_the_players_language(string language, string unlock, string done)
    {
        Boot(progressMap: 3);
        FinishLoading();
        ShowHome(5, language);
        Arena.buttonNextArena!.onClick.Invoke();
        Frames(0.7);
        Assert.Equal(unlock, Arena.textProcessArena!.text);
        // Map 18 lies beyond the first shipped arena, so one step back reaches a finished arena
        // and its 100% text.
        Game.Map = 18;
        Arena.gameObject.SetActive(false);
        Arena.gameObject.SetActive(true);
        Arena.buttonBackArena!.onClick.Invoke();
        Frames(0.7);
        Assert.Equal(done, Arena.textProcessArena.text);
    }

    [Fact]
    public void With_every_map_finished_the_widget_opens_on_the_last_arena_at_100_percent()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Arenas(10, 15);
        // Map 26 is one past the 10 + 15 maps and belongs to no arena. The widget must fall back
        // to the last arena, shown as finished, with nothing after it.
        ShowHome(26);
        Assert.Equal(1, Arena.viewArena);
        Assert.Equal(ArenaControl.Finished, Arena.textProcessArena!.text);
        Assert.False(Arena.buttonNextArena!.gameObject.activeSelf);
        Arena.buttonBackArena!.onClick.Invoke();
        Frames(0.7);
        Assert.Equal("Arena 1      ", Arena.textNameArena!.text);
        // Leaving the last arena and coming back must not turn it into a locked or partly finished
        // one.
        Arena.buttonNextArena.onClick.Invoke();
        Frames(0.7);
        Assert.Equal("Arena 2      ", Arena.textNameArena.text);
        Assert.Equal(ArenaControl.Finished, Arena.textProcessArena.text);
    }

    private List<ButtonSelectMapScript> OpenMaps()
    {
        Ui.SetStateMapPanel(true);
        Frames(0.05);
        return Page();
    }

    /// <summary>
    /// Reads the buttons of the page now shown. Call it again after paging, because the numbers on
    /// the buttons change with the page.
    /// </summary>
    private List<ButtonSelectMapScript> Page() =>
        Ui.mapPanel!.pagg!.listLevelIsActive.Select(o => o!.GetComponent<ButtonSelectMapScript>()!).ToList();

    [Fact]
    public void Pages_of_15_open_on_the_highest_map_reached_with_locked_current_and_passed_maps_and_their_stars()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Arenas(15, 15);
        Game.RecordMapResult(3, 0, true, 40f);
        Game.RecordMapResult(3, 3, true, 35.5f); // a later worse place keeps the 3 stars, a better time is kept
        Game.RecordMapResult(4, 1, true, 50f);
        Game.RecordMapResult(5, 2, false, 20f); // a loss: no star
        Game.Map = 16;
        var page = OpenMaps();
        // The page index starts at 0 and a page holds 15 maps: (16 - 1) / 15 gives page 1, which
        // holds maps 16 to 30.
        Assert.Equal(1, Ui.mapPanel!.pagg!.indexPagg);
        Assert.Equal(Enumerable.Range(16, 15), page.Select(b => b.map));
        Assert.True(page[0].isMap!.activeSelf && !page[0].lockMap!.activeSelf && page[0].button!.interactable);
        // Maps 17 to 30 are not reached yet, so each shows the lock in place of its number and
        // refuses a tap.
        Assert.All(page.Skip(1), b => Assert.True(b.lockMap!.activeSelf && !b.button!.interactable && !b.textLevel!.gameObject.activeSelf));
        Assert.Equal(Game.MAX_MAP > 30, Ui.mapPanel.pagg.buttonNextMap!.activeSelf); // a third page only when there are maps for it
        Assert.True(Ui.mapPanel.pagg.buttonBackMap!.activeSelf);

        Ui.mapPanel.pagg.OnclickBackPagg();
        Frames(0.05);
        page = Page();
        Assert.Equal(Enumerable.Range(1, 15), page.Select(b => b.map)); // reused buttons show their new numbers
        Assert.Equal("3", page[2].textLevel!.text);
        Assert.Equal((true, true, true), (page[2]._1sao!.activeSelf, page[2]._2sao!.activeSelf, page[2]._3sao!.activeSelf));
        Assert.Equal((true, true, false), (page[3]._1sao!.activeSelf, page[3]._2sao!.activeSelf, page[3]._3sao!.activeSelf));
        Assert.False(page[4]._1sao!.activeSelf);
        Assert.Equal("0:35.50", page[2].textBestTime!.text);
        // A lost race gives no star, but its time is still kept and shown; map 6 below was never
        // raced, so its time is hidden.
        Assert.Equal("0:20.00", page[4].textBestTime!.text);
        Assert.False(page[5].textBestTime!.gameObject.activeSelf);
        // 3 stars for map 3, 2 for map 4 and none for the loss on map 5.
        Assert.Equal(5, Game.TongSoSao());
        Assert.False(page[0].isMap!.activeSelf);
        // The dots (one a page of the shipped maps, built with the screen): the first lit.
        var dots = Ui.mapPanel.pagg.Dotmanager!.GetComponent<DotManager>()!.listDot.Select(d => d.GetComponent<DotSelectPagg>()!.dotActive!.enabled).ToList();
        Assert.True(dots.Count >= 2 && dots[0] && !dots.Skip(1).Any(lit => lit));
    }

    [Fact]
    public void A_map_beyond_the_last_reads_Coming_Soon_and_a_map_reached_is_played()
    {
        Boot(progressMap: 3);
        FinishLoading();
        Arenas(15, 16); // 31 maps: a third page of 31 to 45
        Game.Map = 40;
        var page = OpenMaps();
        Assert.Equal(2, Ui.mapPanel!.pagg!.indexPagg);
        Assert.Equal(31, page[0].map);
        // Button 1 of this page is map 32. It is below the map reached, 40, so it can be tapped,
        // but it is past the 31 maps that exist.
        page[1].button!.onClick.Invoke();
        Assert.True(LoggedText(RaceFlow.ComingSoonNotice) || Ui.noticeBoard!.textNotice!.text == RaceFlow.ComingSoonNotice);
        Game.Map = 3;
        // The screen has to be closed first so that opening it again picks the page for map 3;
        // button 1 is then map 2.
        Ui.SetStateMapPanel(false);
        page = OpenMaps();
        page[1].button!.onClick.Invoke();
        FinishLoading();
        Assert.Equal(2, Game.IsPlayingMap);
        Assert.False(Ui.mapPanel.gameObject.activeSelf);
    }

    /// <summary>
    /// Places count from 0, the winner. Place 3 still earns one star when the race counts as won,
    /// while a loss earns none even at place 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 3)]
    [InlineData(1, true, 2)]
    [InlineData(2, true, 1)]
    [InlineData(3, true, 1)]
    [InlineData(0, false, 0)]
    public void Stars_of_a_place(int place, bool win, int stars) => Assert.Equal(stars, GameplayManager.StarsForPlace(place, win));
}
