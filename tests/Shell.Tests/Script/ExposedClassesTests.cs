/*
 * Checks the game's list of script classes against what the Lua binding offers in a live state.
 * The test loads the list as a Lua table, builds two more by reflection over the shell's own types
 * (members that must carry a given right, members that must stay hidden), and hands the three to a
 * walker script. The walker compares them with ScriptReflection.Describe, gathers mismatches as
 * lines of text and returns the class count with the joined text. The constructor sets the static
 * file source factory before it adds the LuaManager.
 */
using System.Reflection;
using System.Text;
using Engine.Platform;
using Engine.Scene;
using Shell.Account;
using Shell.Core;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>
/// One script walks every class the game's scripts may use (<c>ExposedClasses.lua</c>): each is registered, each
/// listed operation is callable, each field and property has exactly its rights, and constructibility matches.
/// Read-only static members must refuse a write and write-only ones a read, through the real binding.
/// </summary>
public sealed class ExposedClassesTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("exposed-").FullName;
    private readonly ConfigSnapshot mConfig = new();
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public ExposedClassesTests()
    {
        ShellTestWorld.ResetShellState();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
    }

    public void Dispose()
    {
        // The manager goes before the world that holds it, and the folder last, once the Lua state
        // reading from it is closed. The factory is static, so leaving it set would point later
        // tests at a deleted folder.
        mManager.Close();
        LuaManager.FileSourceFactory = null;
        mWorld.Dispose();
        mConfig.Dispose();
        Directory.Delete(mFolder, true);
    }

    /// <summary>
    /// A member is looked up among the static ones first, then the instance ones, and a wrong right
    /// ends the check before any probe. Probes run on static members, because no instance is at
    /// hand. The write probe assigns a member its own value, so a write that gets through should do
    /// no damage. The true passed to find asks for plain text; otherwise the '-' in 'read-only'
    /// would act as a pattern character.
    /// </summary>
    private const string Walker = """
        local classes, extra, absent = ...
        local problems = {}
        local function add(text) problems[#problems + 1] = text end
        local function expect(name, d, member, want)
            local got = d.static[member] or d.instance[member]
            if got ~= want then add(name .. "." .. member .. ": wanted " .. want .. ", got " .. tostring(got)) return end
            if d.static[member] == nil then return end
            local cls = _G[name]
            if want == "r" then
                local ok, err = pcall(function() cls[member] = cls[member] end)
                if ok or not tostring(err):find("read-only", 1, true) then add(name .. "." .. member .. " took a write") end
            elseif want == "w" then
                local ok, err = pcall(function() return cls[member] end)
                if ok or not tostring(err):find("write-only", 1, true) then add(name .. "." .. member .. " gave a read") end
            end
        end
        for _, c in ipairs(classes) do
            local d = ScriptReflection.Describe(c.name)
            if d == nil or type(_G[c.name]) ~= "table" then
                add(c.name .. " is not registered")
            else
                if d.constructible ~= c.constructible then add(c.name .. ": constructible " .. tostring(d.constructible)) end
                if c.constructible and type(_G[c.name].New) ~= "function" then add(c.name .. ".New missing") end
                for _, op in ipairs(c.operations) do expect(c.name, d, op, "method") end
                for member, right in pairs(c.fields) do expect(c.name, d, member, right) end
                for member, right in pairs(extra[c.name] or {}) do expect(c.name, d, member, right) end
                for _, member in ipairs(absent[c.name] or {}) do
                    if d.static[member] or d.instance[member] then add(c.name .. "." .. member .. " must stay hidden") end
                end
            end
        end
        return #classes, table.concat(problems, "\n")
        """;

    [Fact]
    public void Every_listed_class_member_right_and_constructor_is_there_for_a_script()
    {
        var classes = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Script", "ExposedClasses.lua"));
        var lua = mManager.Lua!;
        // The tables and the walker hold references into the Lua state, so they are released when
        // this method ends, before Dispose closes the manager.
        using var list = (ScriptBinding.LuaTable)lua.DoString(classes, "=ExposedClasses")[0]!;
        using var extra = (ScriptBinding.LuaTable)lua.DoString("return " + ExtraMembers())[0]!;
        using var absent = (ScriptBinding.LuaTable)lua.DoString("return " + HiddenMembers())[0]!;
        using var walker = lua.Load(Walker, "=walker");

        var result = walker.Call(list, extra, absent);

        // Pins the length of the list: a shortened one would otherwise pass with no problems
        // reported. Lua numbers arrive as doubles, hence 66.0.
        Assert.Equal(66.0, result[0]);
        Assert.Equal("", result[1]);
    }

    /// <summary>Members the list gives by kind rather than by name, taken from the classes themselves.</summary>
    private static string ExtraMembers()
    {
        var text = new StringBuilder("{\n");
        Table(text, "Config", StaticVariables(typeof(Config)).Select(n => (n, "rw"))
            .Concat(new[] { "Secret", "FileName", "AppName", "LuaTempDir", "ExtName", "AppPrefix" }.Select(n => (n, "r"))));
        var moduleNames = Constants(typeof(ModuleName)).ToList();
        // The fixed count makes an added or removed constant fail here, before the walker runs.
        Assert.Equal(132, moduleNames.Count);
        Table(text, "ModuleName", moduleNames.Select(n => (n, "r")));
        var kinds = Constants(typeof(ResourceType)).Where(n => typeof(ResourceType).GetField(n)!.FieldType == typeof(string)).ToList();
        Assert.Equal(29, kinds.Count);
        Table(text, "ResourceType", kinds.Select(n => (n, "r")));
        // Splits the enum at 10: values up to it must be readable, and HiddenMembers demands that
        // those above it stay hidden.
        Table(text, "PlatformTarget", Enum.GetValues<PlatformTarget>().Where(t => (int)t <= 10).Select(t => (t.ToString(), "r")));
        Table(text, "UserValue", typeof(UserValue).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => (f.Name, "rw"))
            .Concat(new[] { ("gold", "r"), ("silver", "r") }));
        return text.Append('}').ToString();
    }

    private static string HiddenMembers()
    {
        var text = new StringBuilder("{\n");
        List(text, "Config", typeof(Config).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType != typeof(string)).Select(f => f.Name));
        List(text, "ResourceType", Constants(typeof(ResourceType)).Where(n => n.EndsWith("Bid", StringComparison.Ordinal)));
        List(text, "PlatformTarget", Enum.GetValues<PlatformTarget>().Where(t => (int)t > 10).Select(t => t.ToString()));
        return text.Append('}').ToString();
    }

    /// <summary>
    /// A const or readonly field drops out, and so does a property whose setter is not public,
    /// since Config expects 'rw' of whatever this returns.
    /// </summary>
    private static IEnumerable<string> StaticVariables(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral && !f.IsInitOnly).Select(f => f.Name)
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true }).Select(p => p.Name));

    private static IEnumerable<string> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => f.Name);

    /// <summary>
    /// Appends an entry such as UserValue = { gold = "r", silver = "r" } and a comma, which Lua
    /// accepts even after the last entry. Member names go in without quotes, so they must be valid
    /// Lua identifiers.
    /// </summary>
    private static void Table(StringBuilder text, string name, IEnumerable<(string Member, string Right)> members) =>
        text.Append("  ").Append(name).Append(" = { ").AppendJoin(", ", members.Select(m => m.Member + " = \"" + m.Right + "\"")).Append(" },\n");

    /// <summary>
    /// Writes quoted names without keys, because the walker reads these lists with ipairs.
    /// </summary>
    private static void List(StringBuilder text, string name, IEnumerable<string> members) =>
        text.Append("  ").Append(name).Append(" = { ").AppendJoin(", ", members.Select(m => "\"" + m + "\"")).Append(" },\n");
}
