using System.Text;
using System.Text.Json.Nodes;

namespace Tarn.ScriptDocs;

/// <summary>
/// Writes the script API reference (a page per module, Markdown) and the Lua language server's definitions (a
/// "---@meta" file per module) from a script API description, so both say exactly what the game binds.
/// </summary>
public static class ScriptDocsWriter
{
    public const string DefinitionsDir = "definitions";
    private const string GlobalsPage = "globals";

    /// <summary>Every file by its path under the output folder.</summary>
    public static SortedDictionary<string, string> Render(string json)
    {
        var api = JsonNode.Parse(json)!.AsObject();
        var classes = api["classes"]!.AsArray().Select(c => c!.AsObject()).ToList();
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var groups = classes.GroupBy(c => (string)c["module"] ?? GlobalsPage).ToList();
        files["README.md"] = Index(groups.Select(g => (g.Key, g.Count())).ToList(), api["valueTypes"]!.AsArray());
        foreach (var g in groups)
        {
            files[g.Key + ".md"] = ModulePage(g.Key, g.ToList());
            files[DefinitionsDir + "/" + g.Key + ".lua"] = Definitions(g.Key, g.ToList());
        }
        files[DefinitionsDir + "/values.lua"] = ValueTypeDefinitions(api["valueTypes"]!.AsArray());
        return files;
    }

    /// <summary>Writes the files and removes any other of the folder, which is the writer's own; gives how many it wrote.</summary>
    public static int WriteTo(string dir, string json)
    {
        var files = Render(json);
        var root = Path.GetFullPath(dir);
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text);
        }
        foreach (var stale in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, stale).Replace('\\', '/');
            if (!files.ContainsKey(rel)) File.Delete(stale);
        }
        return files.Count;
    }

    private static string Index(List<(string module, int count)> modules, JsonArray valueTypes)
    {
        var sb = new StringBuilder();
        sb.Append("# The script API\n\n");
        sb.Append("Written by the build from the script API description of the classes the game binds (`./tarn prepare`); ");
        sb.Append("do not edit by hand. The description itself, as data, is `build/script-api.json` after a build (format in ");
        sb.Append("`docs/script-api.md`); `").Append(DefinitionsDir)
          .Append("/` holds the Lua language server's definitions (add the folder to `workspace.library`).\n\n");
        sb.Append("| Module | Classes |\n|---|---|\n");
        foreach (var (module, count) in modules)
            sb.Append("| [").Append(module == GlobalsPage ? "globals (no module)" : module).Append("](").Append(module).Append(".md) | ").Append(count).Append(" |\n");
        sb.Append("\n## How classes look to scripts\n\n");
        sb.Append("""
            - Static members are fields of the class table (`Time.DeltaTime`, `GameObject.Find(name)`); instance members are
              called on objects with `:` (`go:SetActive(true)`). Properties and fields read and write as fields; writing a
              read-only one is an error. Public constructors are `Class.New(...)`.
            - **Enumerations** are values of their own, not numbers: `TarnGame.ShowType.LeftJump` is one object, and
              `t.showType == 2` is false even when `t.showType` is `LeftJump`. Compare with the value
              (`t.showType == TarnGame.ShowType.LeftJump`) or its number (`t.showType:ToInt() == 2`);
              `TarnGame.ShowType.IntToEnum(2)` turns a number back. Where a value is set or passed, the value, its
              number or its name as a string (`t.showType = "LeftJump"`) are all taken; a name that is not one of the
              values is an error that lists them.
            - **Lists** handed to scripts (`List_T` classes, e.g. what `GetAllObjectsInMap` returns) walk like Lua sequences:
              `#list` is the count, `list[1]` the first element, `for i, x in ipairs(list)` visits them in order. Their own
              `get_Item(i)` / `set_Item(i, v)` count from 0, as in C#.
            - **Tables for lists.** Where a member takes a list (`T[]` below), a Lua sequence `{a, b, c}` is read into a new
              list when the call is made: the elements are the script's own objects, but the table itself is copied.
              `BattleManagerBehaviour:SetWaveTargetData(level, items)` with a table registers a copy of it: the stage
              layout's positions land in the `TargetItem` objects the table holds, while items added to the table after
              the call are not registered. Build the list with `TarnGame.List_TargetItem.New()` and `:Add(item)` to
              register the very list the script keeps.
            - Functions are passed where the game takes callbacks (`fun(...)` below); they are called on the main thread.
            - Types below: `integer`, `number`, `string`, `boolean`, `table`, `function`, `any`; `type` is a class table
              (`typeof(Transform)`); `T?` may be nil; `T[]` is a list; `clr:Name` is an object scripts can hold and pass
              back but not look into.

            """);
        sb.Append("## Value types\n\nPlain Lua tables with named fields, made with `Name(…)` and compared by value:\n\n| Name | Fields |\n|---|---|\n");
        foreach (var v in valueTypes)
            sb.Append("| `").Append((string)v!["name"]).Append("` | ").Append(string.Join(", ", v["fields"]!.AsArray().Select(f => "`" + (string)f + "`"))).Append(" |\n");
        return sb.ToString();
    }

    private static string ModulePage(string module, List<JsonObject> classes)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(module == GlobalsPage ? "Globals" : module).Append("\n\n");
        sb.Append(module == GlobalsPage ? "Classes that are global variables of their own name." : $"Classes in the module table `{module}`.");
        sb.Append(" See [the conventions](README.md#how-classes-look-to-scripts).\n\n");
        foreach (var c in classes) sb.Append("- [").Append((string)c["path"]).Append("](#").Append(Anchor((string)c["path"])).Append(")\n");
        foreach (var c in classes)
        {
            var path = (string)c["path"];
            sb.Append("\n## ").Append(path).Append("\n\n");
            sb.Append((string)c["kind"]);
            if (c["base"] is { } b) sb.Append(", based on `").Append((string)b).Append('`');
            sb.Append(" (`").Append((string)c["clrType"]).Append("`)");
            if (ElementType(c) is { } element) sb.Append("; a list of `").Append(element).Append("`: `#`, `[1]`…, `ipairs`");
            sb.Append("\n\n");
            var values = c["values"]!.AsArray();
            if (values.Count > 0)
            {
                sb.Append("| Value | Number |\n|---|---|\n");
                foreach (var v in values) sb.Append("| `").Append(path).Append('.').Append((string)v!["name"]).Append("` | ").Append((long)v["value"]).Append(" |\n");
                sb.Append('\n');
            }
            var members = c["members"]!.AsArray().Select(m => m!.AsObject()).Where(m => values.Count == 0 || (string)m["kind"] != "constant").ToList();
            if (members.Count == 0) continue;
            sb.Append("| Member | Kind | Signature |\n|---|---|---|\n");
            foreach (var m in members)
                foreach (var line in Signatures(path, m))
                    sb.Append("| `").Append((string)m["name"]).Append("` | ").Append(KindText(m)).Append(" | `").Append(line.Replace("|", "\\|")).Append("` |\n");
        }
        return sb.ToString();
    }

    private static string KindText(JsonObject m)
    {
        var kind = (string)m["kind"];
        var scope = (bool)m["static"] ? "static " : "";
        if (kind is "property" or "field")
            return scope + kind + ((bool)m["get"], (bool)m["set"]) switch { (true, true) => ", read/write", (true, false) => ", read-only", _ => ", write-only" };
        return kind == "constructor" ? kind : scope + kind;
    }

    private static IEnumerable<string> Signatures(string path, JsonObject m)
    {
        var name = (string)m["name"];
        var isStatic = (bool)m["static"];
        var owner = isStatic ? path + "." : "obj:";
        switch ((string)m["kind"])
        {
            case "property":
            case "field":
                yield return (isStatic ? path + "." : "obj.") + name + ": " + (string)m["type"];
                break;
            case "constant":
                yield return path + "." + name + ": " + (string)m["type"] + " = " + m["value"]?.ToJsonString();
                break;
            default:
                foreach (var o in m["overloads"]!.AsArray())
                {
                    var parameters = Passed(o!).Select(p => (string)p!["name"] + ((bool)p["optional"] ? "?" : "") + ": " + (string)p["type"]);
                    var returns = o["returns"]!.AsArray().Select(r => (string)r).ToList();
                    yield return owner + name + "(" + string.Join(", ", parameters) + ")" + (returns.Count == 0 ? "" : " → " + string.Join(", ", returns));
                }
                break;
        }
    }

    private static string Definitions(string module, List<JsonObject> classes)
    {
        var sb = new StringBuilder();
        sb.Append("---@meta\n-- Written by the build from the classes the game binds; do not edit by hand.\n\n");
        if (module != GlobalsPage) sb.Append("---@class ").Append(module).Append('\n').Append(module).Append(" = {}\n\n");
        foreach (var c in classes)
        {
            var path = (string)c["path"];
            sb.Append("---@class ").Append(path);
            if (c["base"] is { } b) sb.Append(" : ").Append((string)b);
            sb.Append('\n');
            if (ElementType(c) is { } element) sb.Append("---@field [integer] ").Append(LuaType(element)).Append('\n');
            var members = c["members"]!.AsArray().Select(m => m!.AsObject()).ToList();
            foreach (var m in members.Where(m => (string)m["kind"] is "property" or "field" or "constant"))
                sb.Append("---@field ").Append((string)m["name"]).Append(' ').Append(LuaType((string)m["type"])).Append('\n');
            sb.Append(path).Append(" = {}\n\n");
            foreach (var m in members.Where(m => m["overloads"] != null))
            {
                var overloads = m["overloads"]!.AsArray();
                var last = overloads[^1]!;
                foreach (var o in overloads.Take(overloads.Count - 1))
                    sb.Append("---@overload fun(").Append(OverloadParameters(o!, (bool)m["static"], path)).Append(')').Append(OverloadReturns(o)).Append('\n');
                foreach (var p in Passed(last))
                    sb.Append("---@param ").Append(LuaName((string)p!["name"])).Append((bool)p["optional"] ? "? " : " ").Append(LuaType((string)p["type"])).Append('\n');
                foreach (var r in last["returns"]!.AsArray()) sb.Append("---@return ").Append(LuaType((string)r)).Append('\n');
                sb.Append("function ").Append(path).Append((bool)m["static"] ? "." : ":").Append((string)m["name"])
                  .Append('(').Append(string.Join(", ", Passed(last).Select(p => LuaName((string)p!["name"])))).Append(") end\n\n");
            }
        }
        return sb.ToString().TrimEnd('\n') + "\n";
    }

    private static string OverloadParameters(JsonNode o, bool isStatic, string path)
    {
        var parts = Passed(o).Select(p => LuaName((string)p!["name"]) + ((bool)p["optional"] ? "?" : "") + ": " + LuaType((string)p["type"]));
        return string.Join(", ", isStatic ? parts : parts.Prepend("self: " + path));
    }

    private static string OverloadReturns(JsonNode o)
    {
        var returns = o["returns"]!.AsArray().Select(r => LuaType((string)r)).ToList();
        return returns.Count == 0 ? "" : ": " + string.Join(", ", returns);
    }

    private static string ValueTypeDefinitions(JsonArray valueTypes)
    {
        var sb = new StringBuilder("---@meta\n-- Written by the build from the value types the game binds; do not edit by hand.\n");
        foreach (var v in valueTypes)
        {
            var name = (string)v!["name"];
            var fields = v["fields"]!.AsArray().Select(f => (string)f).ToList();
            sb.Append("\n---@class ").Append(name).Append('\n');
            foreach (var f in fields) sb.Append("---@field ").Append(f).Append(" number\n");
            sb.Append("---@overload fun(").Append(string.Join(", ", fields.Select(f => f + ": number"))).Append("): ").Append(name).Append('\n');
            sb.Append(name).Append(" = {}\n");
        }
        return sb.ToString();
    }

    /// <summary>The parameters a script passes: out parameters come back as results instead.</summary>
    private static IEnumerable<JsonNode> Passed(JsonNode overload) => overload["parameters"]!.AsArray().Where(p => p!["out"] is null);

    /// <summary>A list class's element type: what its get_Item gives.</summary>
    private static string ElementType(JsonObject c)
    {
        if (!((string)c["clrType"]).StartsWith("System.Collections.Generic.List<", StringComparison.Ordinal)) return null;
        var getItem = c["members"]!.AsArray().FirstOrDefault(m => (string)m!["name"] == "get_Item");
        return getItem?["overloads"]?[0]?["returns"]?[0] is { } r ? (string)r : null;
    }

    /// <summary>A description type in the language server's notation.</summary>
    private static string LuaType(string type)
    {
        if (type.StartsWith("clr:", StringComparison.Ordinal)) return "userdata";
        if (type == "type") return "table";
        return type;
    }

    // Parameter names that are Lua keywords get a trailing underscore.
    private static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal)
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    private static string LuaName(string name) => s_keywords.Contains(name) ? name + "_" : name;

    private static string Anchor(string path) => path.ToLowerInvariant().Replace(".", "");
}
