using System.Globalization;

namespace MotoKestrel.Game;

/// <summary>
/// The game's one table of interface texts: every text a screen shows, by key, in English and in
/// Chinese. Screens look a text up by key (<see cref="Get(string)"/>, <see cref="Format(string, object?[])"/>, the builders'
/// <c>L("key")</c>) in the language of <see cref="GameSettings.Language"/>; a text shown through
/// <see cref="Localized"/> follows a change of language at once.
/// <para>
/// Adding a string: add one line <c>["screen.what"] = new("English", "中文")</c> to the section of its
/// screen below (a new screen gets a section of its own, which keeps merges apart), then use the key:
/// <c>L("screen.what")</c> in a screen builder, <c>Localized.Set(text, "screen.what", args…)</c> for a
/// text set while the game runs. Keys are lower case words joined by dots; a text with a number takes
/// it as <c>{0}</c>. Where the game's design quotes the Chinese text of a label, the Chinese column holds
/// exactly that text, blanks included. Texts used as stored keys or as data (the spin stock's key, the
/// power-up names in the content files) are not interface texts and stay out of this table.
/// <c>StringsTests</c> checks that every key has both languages and that every key used in code exists.
/// </para>
/// </summary>
public static class Strings
{
    public const string English = "en", Chinese = "zh";

    /// <summary>The two texts of one key.</summary>
    public readonly record struct Entry(string En, string Zh)
    {
        public string In(string language) => language == Chinese ? Zh : En;
    }

    private static readonly Dictionary<string, Entry> Table = new(StringComparer.Ordinal)
    {
        // ---- common ----
        ["common.on"] = new("ON", "开"),
        ["common.off"] = new("OFF", "关"),
        ["common.back"] = new("BACK", "返回"),
        ["common.replay"] = new("REPLAY", "重玩"),
        ["common.skip"] = new("SKIP", "跳过"),
        ["common.free"] = new("FREE", "免费"),
        ["common.watch"] = new("WATCH", "观看"),
        ["common.shop"] = new("SHOP", "商店"),
        ["common.try"] = new("TRY", "试用"),
        ["common.get"] = new("GET", "领取"),
        ["common.loading"] = new("Loading…", "加载中…"),
        ["game.title"] = new("Moto Kestrel", "Moto Kestrel"),

        // ---- home ----
        ["home.subtitle"] = new("Ride fast. Flip high. Beat them all.", "飞速驰骋，高空翻转，战胜所有对手。"),
        ["home.next_race"] = new("NEXT RACE", "下一场比赛"),
        ["home.map"] = new("Map {0}", "第 {0} 关"),
        ["home.race"] = new("RACE", "比赛"),
        ["home.shop"] = new("SHOP", "商店"),
        ["home.skins"] = new("SKINS", "皮肤"),
        ["home.spin"] = new("SPIN", "转盘"),
        ["home.gifts"] = new("GIFTS", "礼物"),
        ["home.settings"] = new("SETTINGS", "设置"),
        ["home.quit"] = new("QUIT", "退出"),

        // ---- quit prompt ----
        ["quit.title"] = new("Quit the game?", "退出游戏？"),
        ["quit.yes"] = new("QUIT", "退出"),
        ["quit.no"] = new("STAY", "留下"),

        // ---- settings ----
        ["settings.title"] = new("SETTINGS", "设置"),
        ["settings.audio"] = new("SOUND", "声音"),
        ["settings.master"] = new("Master", "总音量"),
        ["settings.music"] = new("Music", "音乐"),
        ["settings.effects"] = new("Effects", "音效"),
        ["settings.display"] = new("SCREEN", "画面"),
        ["settings.fullscreen"] = new("Full screen", "全屏"),
        ["settings.window"] = new("Window", "窗口大小"),
        ["settings.vsync"] = new("Vertical sync", "垂直同步"),
        ["settings.game"] = new("GAME", "游戏"),
        ["settings.language"] = new("Language", "语言"),
        ["settings.vibration"] = new("Vibration", "振动"),
        ["settings.interstitial"] = new("Ads between races", "比赛间广告"),
        ["settings.appopen"] = new("Ads at start", "启动广告"),
        ["settings.ghost"] = new("Ghost of best run", "最佳成绩幽灵车"),
        ["settings.controls"] = new("CONTROLS", "操作"),
        ["settings.keyboard"] = new("Keyboard", "键盘"),
        ["settings.gamepad"] = new("Gamepad", "手柄"),
        ["settings.reset"] = new("RESET KEYS", "重置按键"),
        ["settings.press"] = new("Press…", "请按键…"),
        ["settings.hint"] = new("Click a binding, then press the new key or button (Esc cancels).", "点击一个绑定，然后按下新的键或按钮（Esc 取消）。"),
        ["language.en"] = new("English", "English"),
        ["language.zh"] = new("中文", "中文"),
        ["op.Gas"] = new("Gas", "油门"),
        ["op.Brake"] = new("Brake", "刹车"),
        ["op.TiltBack"] = new("Lean back", "后仰"),
        ["op.TiltForward"] = new("Lean forward", "前倾"),
        ["op.Pause"] = new("Pause / back", "暂停 / 返回"),
        ["op.Confirm"] = new("Resume / revive", "继续 / 复活"),
        ["op.Replay"] = new("Replay", "重玩"),

        // ---- race display ----
        ["race.go"] = new("GO!!!", "GO!!!"),
        ["race.you"] = new("YOU", "你"),
        ["race.flip1"] = new("FLIP!", "翻转！"),
        ["race.flip2"] = new("DOUBLE FLIP!", "双重翻转！"),
        ["race.flip3"] = new("TRIPLE FLIP!", "三重翻转！"),
        ["race.flip4"] = new("QUAD FLIP!", "四重翻转！"),
        ["race.flip5"] = new("MEGA FLIP!", "超级翻转！"),
        ["race.tut_gas"] = new("Hold GAS to ride  ▼", "按住油门前进  ▼"),
        ["race.tut_flip"] = new("Tilt back to flip!", "后仰来翻转！"),
        ["race.tut_flip_hint"] = new("Hold ↺ (or Left / A) in the air", "在空中按住 ↺（或 左 / A）"),
        ["race.brake"] = new("BRAKE", "刹车"),
        ["race.gas"] = new("GAS", "油门"),
        ["race.lean_back"] = new("LEAN BACK", "后仰"),
        ["race.lean_fwd"] = new("LEAN FWD", "前倾"),
        ["rule.always"] = new("Reach the finish to unlock the next map", "到达终点即可解锁下一关"),
        ["rule.first"] = new("Finish first to unlock the next map", "获得第一名才能解锁下一关"),
        ["rule.top"] = new("Finish in the top {0} to unlock the next map", "进入前 {0} 名才能解锁下一关"),
        ["rule.none"] = new("No place unlocks the next map on this map", "本关任何名次都无法解锁下一关"),

        // ---- game over ----
        ["gameover.title"] = new("CRASHED!", "撞车了！"),
        ["gameover.hint"] = new("Back on the bike at the last checkpoint?", "要在上一个检查点重新上车吗？"),
        ["gameover.revive"] = new("REVIVE", "复活"),

        // ---- pause ----
        ["pause.title"] = new("PAUSED", "暂停"),
        ["pause.level"] = new("Level {0}", "第 {0} 关"),
        ["pause.resume"] = new("RESUME", "继续"),
        ["pause.home"] = new("HOME", "主页"),
        ["pause.music"] = new("MUSIC", "音乐"),
        ["pause.sound"] = new("SOUND", "音效"),
        ["pause.vibrate"] = new("VIBRATE", "振动"),

        // ---- results ----
        ["results.heading"] = new("RESULTS", "比赛结果"),
        ["results.map"] = new("MAP {0}", "第 {0} 关"),
        ["results.reward"] = new("REWARD", "奖励"),
        ["results.next"] = new("NEXT", " 下场"),
        ["results.retry"] = new("RETRY", "重新玩"),
        ["results.victory"] = new("VICTORY!", "胜利！"),
        ["results.try_again"] = new("TRY AGAIN", "再试一次"),
        ["results.try_again_hint"] = new("Finish higher to unlock the next map", "取得更好的名次来解锁下一关"),
        ["results.place1"] = new("1st", "第1"),
        ["results.place2"] = new("2nd", "第2"),
        ["results.place3"] = new("3rd", "第3"),
        ["results.place4"] = new("4th", "第4"),

        // ---- shops ----
        ["shop.skin_title"] = new("SKIN SHOP", "皮肤商店"),
        ["shop.tab_premium"] = new("PREMIUM", "高级"),
        ["shop.tab_rescue"] = new("RESCUE", "救援"),
        ["shop.tab_coin"] = new("COIN SKINS", "金币皮肤"),
        ["shop.trial"] = new("TRIAL", "试用"),
        ["shop.unlock_level"] = new("Unlock at Level {0}", "第 {0} 关解锁"),
        ["shop.hot"] = new("HOT SKIN", "热门皮肤"),
        ["shop.random"] = new("RANDOM SKIN", "随机皮肤"),
        ["shop.coin_title"] = new("COIN SHOP", "金币商店"),
        ["shop.coin_hint"] = new("Free coins every day, more for a video.", "每天免费金币，看视频得更多。"),
        ["shop.new_skin"] = new("NEW SKIN UNLOCKED!", "新皮肤已解锁！"),
        ["shop.new_skin_hint"] = new("Watch a video to ride it in your next race", "观看视频，下一场比赛就能骑它"),
        ["shop.get_it"] = new("GET IT", "领取"),
        ["shop.no_thanks"] = new("NO, THANKS", "不用了"),
        ["shop.yours"] = new("IT'S YOURS!", "归你了！"),
        ["shop.yours_hint"] = new("Your next race is on this bike", "下一场比赛就骑这辆车"),
        ["shop.awesome"] = new("AWESOME", "太棒了"),
        ["shop.not_enough"] = new("NOT ENOUGH COINS", "金币不足"),
        ["shop.video_coins"] = new("Watch a short video for free coins!", "观看短视频即可获得免费金币！"),

        // ---- notices ----
        ["notice.video_not_ready"] = new(" The video is not ready yet, please try again later ", " 视频广告尚未加载敬请期待 "),
        ["notice.coming_soon"] = new("Coming Soon!", "敬请期待！"),
        ["notice.no_internet"] = new("Please check your internet connection and try again", "请检查网络连接后重试"),

        // ---- ads ----
        ["ads.tag"] = new("AD", "广告"),
        ["ads.learn_more"] = new("Learn more", "了解更多"),
        ["ads.reward_in"] = new("Reward in {0} s · closing now gives no reward", "{0} 秒后获得奖励 · 现在关闭将没有奖励"),
        ["ads.reward_earned"] = new("Reward earned! You can close this ad", "已获得奖励！可以关闭广告了"),
        ["ads.welcome"] = new("Welcome back", "欢迎回来"),
        ["ads.close_soon"] = new("You can close this ad in a moment", "稍后即可关闭广告"),

        // ---- data errors ----
        ["errors.title"] = new("The game data is damaged", "游戏数据已损坏"),
        ["errors.lead"] = new("These texts could not be read, so no race can start:", "以下文件无法读取，因此无法开始比赛："),
        ["errors.footer"] = new("Repair or reinstall the listed files, then start the game again.", "请修复或重新安装所列文件，然后重新启动游戏。"),

        // ---- garage and upgrades (the screens come later; their quoted texts are here already) ----
        ["upgrade.speed"] = new("SPEED", " 速 "),
        ["upgrade.handling"] = new("HANDLING", " 操控 "),
        ["upgrade.acceleration"] = new("ACCELERATION", "增加速度"),
        ["upgrade.nitro"] = new("NITRO", "燃料度 "),
        ["upgrade.upgrade"] = new("UPGRADE: ", "升级: "),
        ["upgrade.unlock_requirement"] = new("To unlock\nfully upgrade the bike       ", "解锁要求\n完全升级自行车       "),
        ["garage.equipped"] = new(" EQUIPPED ", " 装备 "),
        ["garage.locked"] = new("LOCKED", "锁定"),
        ["arena.done"] = new("100% DONE!!", "100% 完成!!"),
        ["arena.progress"] = new("%  DONE ", "%  完成 "),
        ["arena.unlock_before"] = new(" Finish ", " 完整通过 "),
        ["arena.unlock_after"] = new(" to unlock this arena", " 竞技场解锁"),

        // ---- rewards (the screens come later) ----
        ["spin.spin"] = new("SPIN   ", "抽奖   "),
        ["spin.label"] = new("SPIN ", "转 "),
        ["gift.new"] = new(" NEW ", " 新的 "),
        ["gift.cash_nitro"] = new(" CASH NITRO ", " 金燃料 "),
        ["gift.super_spin"] = new(" SUPER SPIN ", " 超级转 "),
        ["gift.start_nitro"] = new("START NITRO", "开始燃料"),

        // ---- garage, maps, arenas, power-ups, rewards, prompts ----
        ["maps.title"] = new("MAPS", "地图"),
        ["lottery.title"] = new("LOTTERY", "抽奖卡"),
        ["gift.open_me"] = new("OPEN ME!", "打开我！"),
        ["race.clean_landing"] = new("CLEAN LANDING!", "完美落地！"),

        // ---- ghost of the best run ----
        ["ghost.seconds"] = new("{0} s", "{0} 秒"),
        ["ghost.vs_best"] = new("vs your best", "对比最佳成绩"),
        ["garage.title"] = new("GARAGE", "车库"),
        ["garage.common"] = new("COMMON", "普通"),
        ["garage.rare"] = new("RARE", "稀有"),
        ["garage.epic"] = new("EPIC", "史诗"),
        ["garage.fully_upgraded"] = new("FULLY UPGRADED", "已满级"),
        ["garage.unlock"] = new("UNLOCK", "解锁"),
        ["garage.max_level"] = new("MAX LEVEL", "最高等级"),
        ["garage.upgrade"] = new("UPGRADE", "升级"),
        ["garage.parts"] = new("PARTS", "配件"),
        ["parts.power_ups"] = new("POWER-UPS", "道具"),
        ["arena.complete"] = new("ARENA COMPLETE!", "竞技场完成！"),
        ["arena.next"] = new("NEXT", "下一关"),
        ["arena.tap_to_play"] = new("TAP TO PLAY", "点击开始"),
        ["powerup.title"] = new("POWER-UP", "道具"),
        ["powerup.take"] = new("TAKE", "领取"),
        ["spin.title"] = new("LUCKY WHEEL", "幸运转盘"),
        ["spin.heading"] = new("Spin and win!", "转动赢大奖！"),
        ["reward.you_won"] = new("YOU WON!", "你赢了！"),
        ["prompt.no_thanks"] = new("No thanks", "不用了"),
        ["gifts.refresh"] = new("REFRESH", "刷新"),
        ["gifts.caption"] = new("Open a box, then watch videos to take its skin.", "打开一个盒子，再观看视频领取它的皮肤。"),
        ["gifts.owned"] = new("OWNED", "已拥有"),
        ["gifts.tap_to_open"] = new("TAP TO OPEN", "点击打开"),
        ["lottery.best_prize"] = new("BEST PRIZE", "最佳奖品"),
        ["lottery.caption"] = new("The first card is free. Every card wins!", "第一张卡免费，每张卡都有奖！"),
        ["lottery.open"] = new("OPEN", "打开"),
        ["lottery.opened"] = new("OPENED", "已打开"),
        ["pick.title"] = new("PICK A GIFT", "挑选礼物"),
        ["pick.tap_to_continue"] = new("Tap to continue", "点击继续"),
        ["ads.install"] = new("INSTALL", "安装"),
        ["cheat.title"] = new("DEVELOPER CHEATS", "开发者作弊"),
        ["cheat.rich"] = new("999999 COINS + ALL SKINS", "999999 金币 + 全部皮肤"),
        ["cheat.go_to_map"] = new("Go to map:", "前往关卡："),
        ["cheat.close"] = new("CLOSE", "关闭"),
        ["prompt.rate_title"] = new("Enjoying Moto Kestrel?", "喜欢 Moto Kestrel 吗？"),
        ["prompt.rate_text"] = new("A rating helps us make more maps.", "您的评分能帮助我们制作更多关卡。"),
        ["prompt.rate"] = new("RATE", "评分"),
        ["prompt.later"] = new("Later", "以后再说"),
        ["prompt.update_title"] = new("A new version is out!", "新版本发布了！"),
        ["prompt.update_text"] = new("Update for new maps and fixes.", "更新即可获得新关卡和修复。"),
        ["prompt.update"] = new("UPDATE", "更新"),
        ["prompt.force_title"] = new("Update required", "需要更新"),
        ["prompt.force_text"] = new("This version can no longer race.\nPlease update the game to go on.", "此版本已无法比赛。\n请更新游戏后继续。"),
        ["arena.name"] = new("{0}{1}", "{0}{1}"),
        ["arena.green_valley"] = new("Green Valley", "绿色山谷"),
        ["arena.red_canyon"] = new("Red Canyon", "红色峡谷"),
        ["arena.ember_peaks"] = new("Ember Peaks", "余烬山峰"),
        ["gifts.refresh_in"] = new("Refresh in : {0}", "刷新倒计时 : {0}"),
        ["spin.caption"] = new("A free spin every {0} hours.\nCoins and power-ups to win.", "每 {0} 小时免费转一次。\n赢取金币和道具。"),
        ["garage.max"] = new("Max", "满级"),
        ["lottery.new_skin"] = new("New skin!", "新皮肤！"),
        ["arena.line"] = new("{0}{1}{2}", "{0}{1}{2}"),
        ["upgrade.unlock_caption"] = new("Unlock:", "解锁:"),
        ["upgrade.vehicle"] = new("Vehicle {0}", "车辆 {0}"),
        ["garage.available"] = new("Available", "可用"),
        ["parts.magnet"] = new("Magnet", "磁铁"),
        ["parts.cash_nitro"] = new("Cash Nitro", "金燃料"),
        ["parts.start_nitro"] = new("Start Nitro", "开始燃料"),
        ["parts.super_spin"] = new("Super Spin", "超级转"),
        ["parts.magnet_text"] = new("Pulls every coin near the bike to it", "把车附近的金币都吸过来"),
        ["parts.cash_nitro_text"] = new("Every coin also fills the nitro gauge", "每个金币也会补充燃料"),
        ["parts.start_nitro_text"] = new("Start the race with a full unit of nitro", "开局就有一格满燃料"),
        ["parts.super_spin_text"] = new("Spin faster in the air for quicker flips", "空中转得更快，翻转更迅速"),
        ["cheat.status"] = new("Map {0} · {1} coins · music {2} · sound {3}", "第 {0} 关 · {1} 金币 · 音乐 {2} · 音效 {3}"),
    };

    /// <summary>Another key's text filled into a key's <c>{0}</c>…: written in the language of the moment it is formatted.</summary>
    public sealed record KeyText(string Key)
    {
        public override string ToString() => Get(Key);
    }

    /// <summary>Every key of the table.</summary>
    public static IReadOnlyCollection<string> Keys => Table.Keys;

    public static bool Has(string key) => Table.ContainsKey(key);

    public static Entry EntryOf(string key) => Table[key];

    /// <summary>The language the interface speaks now.</summary>
    public static string Language => GameSettings.Current.Language == Chinese ? Chinese : English;

    /// <summary>The text of a key now; the key itself when there is none (so a missing text shows, and is found).</summary>
    public static string Get(string key) => Get(key, Language);

    public static string Get(string key, string language) => Table.TryGetValue(key, out var e) ? e.In(language) : key;

    /// <summary>The text of a key with its <c>{0}</c>… filled in (numbers written the invariant way).</summary>
    public static string Format(string key, params object?[] args) => Format(key, Language, args);

    public static string Format(string key, string language, params object?[] args) =>
        args.Length == 0 ? Get(key, language)
            : string.Format(CultureInfo.InvariantCulture, Get(key, language), args.Select(a => a is KeyText k ? Get(k.Key, language) : a).ToArray());

    /// <summary>A label text that follows the language: the key (with its numbers) and its text now.</summary>
    public static UiText L(string key, params object?[] args) => new(Format(key, args), key, args);

    /// <summary>
    /// The key whose English or Chinese text is exactly <paramref name="shown"/>, if any: a notice
    /// published as text is shown in the player's language.
    /// </summary>
    public static string? KeyOfText(string shown)
    {
        foreach (var (k, e) in Table)
            if (e.En == shown || e.Zh == shown) return k;
        return null;
    }
}

/// <summary>
/// A text handed to a label or button builder: a literal shown as it is (numbers, symbols, names), or
/// a key of <see cref="Strings"/> (made by <see cref="Strings.L"/>) that the label then follows.
/// </summary>
public readonly record struct UiText(string Text, string? Key = null, object?[]? Args = null)
{
    public static implicit operator UiText(string literal) => new(literal);

    public override string ToString() => Text;
}
