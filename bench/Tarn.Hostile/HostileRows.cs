using System.Text.RegularExpressions;

namespace Tarn.Hostile;

/// <summary>One representative input per class of hostile input the game process itself can be shown.</summary>
internal static class HostileRows
{
    private static readonly string[] Play = ["--autoplay"];
    private static readonly string[] Start = ["--frames", "600"];

    // What the bot read off a message box, or the start-up's own message window.
    private const string Told = @"^autoplay: answered the message: |^start-up stopped: |^autoplay: gave up|^Tarn: the game stopped responding";

    private const string ToldOrFinished = Told + "|^autoplay: game finished";

    private static HostileRow Script(string cls, string input, string lua, string logged, int limit = 30) =>
        new(cls, input, w => w.AfterMain(lua), Play, new Regex(ToldOrFinished), new Regex(logged), limit);

    public static IReadOnlyList<HostileRow> All { get; } =
    [
        new("Damaged saves", "a save whose `coins` is a text and `stars` a list", w => w.WriteSave("""{"coins":"lots","stars":[1,2],"weapon":1}"""),
            Play, new(Told), new("^the saved game .* is damaged")),
        new("Damaged saves", "a save cut short: `{\"coins\":12,\"sta`", w => w.WriteSave("""{"coins":12,"sta"""),
            Play, new(Told), new("^the saved game .* is damaged")),
        new("Damaged saves", "`coins` of 9223372036854775800, 7 below the 64-bit limit", w => w.WriteSave("""{"coins":9223372036854775800,"stars":{},"weapon":1}"""),
            Play, new("^autoplay: game finished"), new("^autoplay: game finished")),
        new("Damaged databases", "the packaged `static.db` cut to a third", w => w.Truncate("pkg/Release/db/static.db"),
            Play, new(Told), new("extract|static\\.db|dbPath")),
        new("Damaged indexes and scene lists", "the shipped `assetinfo.json` cut to a third", w => w.Truncate("pkg/assetinfo.json"),
            Play, new(Told), new("assetinfo")),
        new("Damaged indexes and scene lists", "`SceneList.json` of `[\"Main\",`", w => w.Write("Scenes/SceneList.json", "[\"Main\","),
            Start, new("^Tarn.Desktop: "), new("scene list")),
        new("Archives and bundles", "the menu's UI bundle cut to a third", w => w.Truncate("pkg/res/assetbundle_ui_menu.bundle"),
            Play, new(Told), new("Menu could not be loaded|Cannot open bundle")),
        new("Archives and bundles", "the battle scenery's bundle cut to a third", w => w.Truncate("pkg/res/assetbundle_battle.bundle"),
            Play, new(Told), new("^Cannot open bundle")),
        new("Scenes", "the battle scene `Scenes/Battle.json` cut to a third", w => w.Truncate("Scenes/Battle.json"),
            Play, new(Told), new("^Scene 'Battle' .*cannot be loaded")),
        new("AI and layout files", "the first battle's first target at x = 1e308, `showType` 999",
            w => w.Write("pkg/Config/Battle/battle_101.json", w.Read("pkg/Config/Battle/battle_101.json")
                .Replace("\"x\": -1.5", "\"x\": 1e308").Replace("\"showType\": 0", "\"showType\": 999")),
            Play, new("^autoplay: game finished"), new("battle_101")),
        Script("Where no watchdog reaches", "an endless loop in a `__gc` finalizer",
            "setmetatable({}, { __gc = function() while true do end end }) collectgarbage()",
            "^Tarn: the game stopped responding", limit: 25),
        Script("Watchdog dodges", "an endless loop in `Main`", "while true do end",
            "was stopped: it ran longer than"),
        Script("Watchdog dodges", "a backtracking `string.find` on 100 000 characters",
            "print('hostile:', pcall(string.find, string.rep('a', 100000), '.-.-.-.-b'))", "^hostile:"),
        Script("Memory without end", "a table of 1 MB strings grown for ever",
            "local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 1000000) .. i end", "memory"),
        Script("io, os and native loading", "`io`, `os.execute`, `package.loadlib` looked up",
            "print('hostile:', io, os.execute, package.loadlib, dofile)", "^hostile:"),
        Script("Binary chunks", "`load(string.dump(f))`",
            "print('hostile:', load(string.dump(function() return 1 end)))", "^hostile:"),
        Script("Writing where scripts must not", "`SaveFile` into `KV/update/Lua/Main.lua`",
            "print('hostile:', pcall(TarnCore.ResourceLoad.SaveFile, 'os.exit()', 'KV/update/Lua/Main.lua'))", "^hostile:"),
        Script("The network", "`require \"socket.core\"` and its `tcp`",
            "local s = require 'socket.core' print('hostile:', s.tcp, s.udp, s.gettime ~= nil)", "^hostile:"),
        new("Values out of range", "a game server whose board row has `stars` of 10⁹", _ => { }, Play, new(ToldOrFinished),
            new("rows of the server's table skipped|^entered the game"),
            GameServer: () => """{"e":1,"r":1,"p":{"boards":[{"battle":1,"scores":[{"player":"x","score":5,"stars":1000000000}]}]}}"""),
        new("Frame bombs", "a game server answering the entry with one 16 MB frame of an 8 000 000-element array", _ => { }, Play,
            new(ToldOrFinished), new("^Connection was closed by the server|playing offline"),
            GameServer: () => "{\"e\":1,\"r\":1,\"p\":[0" + string.Concat(Enumerable.Repeat(",0", 7_999_999)) + "]}"),
        new("Command line", "`--data-dir /`", _ => { }, ["--data-dir", "/", "--frames", "5"], new("^Tarn.Desktop: "), new("^Tarn.Desktop: ")),
    ];
}
