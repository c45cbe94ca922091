/*
 * Checks the string table from three sides: the entries themselves, the keys found by scanning the
 * game's source text, and the labels that booted screens show after a language change. The table
 * tests need only the static lookups and the source folder. The screen tests boot a game first,
 * then set the language through the settings or the settings screen, and run a frame where labels
 * need one before they are read.
 */
using System.Text.RegularExpressions;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Tests.Race;
using Xunit;

namespace MotoKestrel.Game.Tests.Desktop;

/// <summary>The string table: complete in both languages, every key the code asks for present, the quoted Chinese labels exact, and the screens following the language.</summary>
public sealed class StringsTests : FlowTestBase
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so it works
    /// from any build output below the repository. With no such folder above it, it throws, because
    /// a scan of nothing would prove nothing.
    /// </summary>
    private static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "src", "Game");
        throw new DirectoryNotFoundException("repository root");
    }

    private static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.Compiled);

    [Fact]
    public void Every_key_has_an_english_and_a_chinese_text_with_the_same_placeholders()
    {
        var bad = new List<string>();
        foreach (var key in Strings.Keys)
        {
            var e = Strings.EntryOf(key);
            if (string.IsNullOrWhiteSpace(e.En) || string.IsNullOrWhiteSpace(e.Zh)) bad.Add(key + ": a language is empty");
            // Sorting lets the two languages order their placeholders differently, so "{0} of {1}"
            // matches "{1} / {0}". Repeats still count: "{0} {0}" against "{0}" is reported.
            var pe = Placeholder.Matches(e.En).Select(m => m.Value).Order();
            var pz = Placeholder.Matches(e.Zh).Select(m => m.Value).Order();
            if (!pe.SequenceEqual(pz)) bad.Add(key + ": the placeholders differ");
        }
        Assert.Empty(bad);
        // Without a minimum size, an empty table would pass the loop above.
        Assert.True(Strings.Keys.Count > 100);
    }

    /// <summary>
    /// Keys asked for in the game's code: the lookup calls with a literal key, and any literal that has the
    /// form of a key of one of the table's sections (key arrays and constants). Keys made at run time
    /// ("op." + operation, "language." + language) are checked from their enumerations.
    /// </summary>
    [Fact]
    public void Every_key_the_code_uses_exists()
    {
        // The section is the part before the first dot, "home" for "home.race". A key without a
        // dot would make the slice throw, so the dot is a rule for the whole table.
        var sections = Strings.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet();
        // The literal must be followed by a comma or a closing bracket. A key joined from parts,
        // such as "op." + operation, is therefore not taken as the key "op."; those are added from
        // their lists below.
        var lookup = new Regex(@"\b(?:L\(|Strings\.L\(|Strings\.Get\(|Strings\.Format\(|Localized\.Set\([^,()]+,)\s*""([^""]+)""\s*[,)]");
        // Finds quoted pairs such as "results.place1" anywhere in the code. The section check in
        // the loop drops look-alikes, for instance a quoted file name whose first part is no
        // section of the table.
        var keyLike = new Regex(@"""([a-z]+)\.([A-Za-z0-9_]+)""");
        var used = new HashSet<string>();
        var files = Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // Comments (the table's own how-to) name example keys.
            var src = string.Join("\n", File.ReadLines(f).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)));
            foreach (Match m in lookup.Matches(src)) used.Add(m.Groups[1].Value);
            foreach (Match m in keyLike.Matches(src))
                if (sections.Contains(m.Groups[1].Value)) used.Add(m.Groups[1].Value + "." + m.Groups[2].Value);
        }
        foreach (var op in InputBindings.Operations) used.Add("op." + op);
        foreach (var lang in GameSettings.Languages) used.Add("language." + lang);
        Assert.Contains("home.race", used); // the scan finds the builders' keys
        Assert.Contains("results.place1", used); // and the keys kept in arrays
        Assert.Empty(used.Where(k => !Strings.Has(k)).Order());
    }

    /// <summary>
    /// The spaces at either end and the line break belong to the expected texts and are compared
    /// exactly, so trimming them here or in the table fails the test. "arena.progress" begins with
    /// the percent sign because a number is put in front of it.
    /// </summary>
    [Theory]
    [InlineData(ResultPanel.KeyNextWin, " 下场")]
    [InlineData(ResultPanel.KeyNextLoss, "重新玩")]
    [InlineData("notice.video_not_ready", " 视频广告尚未加载敬请期待 ")]
    [InlineData("upgrade.speed", " 速 ")]
    [InlineData("upgrade.handling", " 操控 ")]
    [InlineData("upgrade.acceleration", "增加速度")]
    [InlineData("upgrade.nitro", "燃料度 ")]
    [InlineData("upgrade.upgrade", "升级: ")]
    [InlineData("upgrade.unlock_requirement", "解锁要求\n完全升级自行车       ")]
    [InlineData("garage.equipped", " 装备 ")]
    [InlineData("garage.locked", "锁定")]
    [InlineData("arena.done", "100% 完成!!")]
    [InlineData("arena.progress", "%  完成 ")]
    [InlineData("arena.unlock_before", " 完整通过 ")]
    [InlineData("arena.unlock_after", " 竞技场解锁")]
    [InlineData("spin.spin", "抽奖   ")]
    [InlineData("spin.label", "转 ")]
    [InlineData("gift.new", " 新的 ")]
    [InlineData("gift.cash_nitro", " 金燃料 ")]
    [InlineData("gift.super_spin", " 超级转 ")]
    [InlineData("gift.start_nitro", "开始燃料")]
    [InlineData("race.go", "GO!!!")]
    public void Quoted_chinese_labels_are_exact(string key, string chinese)
    {
        Assert.Equal(chinese, Strings.Get(key, Strings.Chinese));
        // The English text is only required to differ from the bare key; its wording is left free
        // here.
        Assert.NotEqual(key, Strings.Get(key, Strings.English));
    }

    [Fact]
    public void Texts_used_as_keys_and_data_do_not_follow_the_language()
    {
        Boot(progressMap: 2);
        GameSettings.Current.Language = Strings.Chinese;
        Game.Spin = 3;
        // The spin count is saved under a Chinese text with a trailing space. Were that name
        // translated, a count saved in one language would not be found in the other.
        Assert.Equal(3, PlayerPrefs.GetInt("转 ", 0));
        Assert.Equal(PowerUpType.Magnet, RaceFlow.PowerUpOfName("磁铁"));
        Assert.Equal(" 视频广告尚未加载敬请期待 ", AdPacing.VideoNotReadyNotice);
    }

    /// <summary>
    /// Only runs of two or more Latin letters count as a word, so the lone letter in "x2" is passed
    /// over.
    /// </summary>
    private static readonly Regex LatinWord = new(@"[A-Za-z]{2,}", RegexOptions.Compiled);
    private static readonly HashSet<string> LatinAllowed = new(StringComparer.Ordinal) { "Moto", "Kestrel", "GO", "Esc", "English", "x2" };

    /// <summary>Texts of every screen built in Chinese that still hold English words: literals nobody turned into keys.</summary>
    [Fact]
    public void Every_screen_built_in_chinese_has_no_english_words_left()
    {
        Boot(progressMap: 2);
        GameSettings.Current.Language = Strings.Chinese;
        var canvas = Ui.rectCanvas!.gameObject;
        // The language is set after Boot and no frame runs here, so each label is told to fetch
        // its text again. Inactive ones are included because most panels are hidden at this point.
        foreach (var t in canvas.GetComponentsInChildren<Localized>(includeInactive: true)) t.Apply();
        var left = canvas.GetComponentsInChildren<Text>(includeInactive: true)
            .Where(t => LatinWord.Matches(t.text).Any(m => !LatinAllowed.Contains(m.Value)))
            .Select(t => t.gameObject.name + ": " + t.text)
            .ToList();
        Assert.Empty(left);
    }

    [Fact]
    public void Switching_language_in_settings_relabels_the_open_screens_and_the_results()
    {
        Boot(progressMap: 3, startMap: 3);
        FinishLoading();
        Ui.SetStateHomePanel(true, false);
        Rt.Frame();
        var home = Ui.homePanel!;
        Assert.Equal("Map 3", home.textMap!.text);
        var race = home.buttonRace!.GetComponentInChildren<Text>()!;
        Assert.Equal("RACE", race.text);

        Ui.SetStateSettingsPanel(true);
        Rt.Frame();
        var settings = Ui.settingsPanel!;
        // The first press goes from English to Chinese and the second, further down, goes back, so
        // the test relies on English being the language at the start.
        settings.language!.Press();
        Rt.Frame();
        Assert.Equal(Strings.Chinese, GameSettings.Current.Language);
        Assert.Equal("中文", settings.languageText!.text);
        Assert.Equal("关", settings.fullScreenText!.text);
        Assert.Equal("比赛", race.text);
        Assert.Equal("第 3 关", home.textMap.text);
        Assert.Contains(settings.GetComponentsInChildren<Text>(), t => t.text == "设置");

        // The results in Chinese: a win names the next race with the quoted text.
        Game.SetIsPlayingMap(3);
        Race.listResult!.Clear();
        // "You" gets the lowest value, 40, ahead of 41, 42 and 43, and is also added first, so the
        // results show a win and the button takes the text for the next race.
        foreach (var (n, i) in new[] { "You", "Nova", "Blaze", "Viper" }.Select((n, i) => (n, i))) Race.listResult.AddResultChild(n, 40f + i);
        Ui.SetStateHomePanel(true, true);
        Rt.Frame();
        Assert.Equal(ResultPanel.TextNextWin, home.resultPanel!.textButtonNext!.text);

        // The results are open during this switch, so their button must change at once, without
        // the panel being shown again.
        settings.language.Press();
        Rt.Frame();
        Assert.Equal("NEXT", home.resultPanel.textButtonNext.text);
        Ui.SetStateHomePanel(true, false); // the basic view was hidden behind the results: right on its next show
        Rt.Frame();
        Assert.Equal("RACE", race.text);
    }

    [Fact]
    public void A_notice_published_in_either_language_shows_in_the_players()
    {
        Boot(progressMap: 2);
        FinishLoading();
        var board = Ui.noticeBoard!;
        // The published text is the fixed Chinese constant while the player's language is English.
        // The board must therefore show the entry the text belongs to, not the text as it was
        // sent.
        RxManager.ActionNotice.Publish(AdPacing.VideoNotReadyNotice);
        Rt.Frame();
        Assert.Equal(Strings.Get("notice.video_not_ready", Strings.English), board.textNotice!.text);
        GameSettings.Current.Language = Strings.Chinese;
        RxManager.ActionNotice.Publish(RaceFlow.ComingSoonNotice);
        Rt.Frame();
        Assert.Equal("敬请期待！", board.textNotice.text);
    }
}
