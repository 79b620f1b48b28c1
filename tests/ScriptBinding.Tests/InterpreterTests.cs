/*
 * Starts a separate probe program for each script, so that a test can choose the interpreter
 * without affecting the test process. RunProbe passes the interpreter name and switches as
 * arguments, sends the script through standard input and returns the lines printed. The first line
 * names the interpreter chosen, and the lines after it hold results or script errors. The probe
 * must have been built for the same configuration and framework as these tests.
 */
using System.Diagnostics;

namespace ScriptBinding.Tests;

/// <summary>The same binding over LuaJIT and over PUC Lua 5.1, each in its own process.</summary>
public class InterpreterTests
{
    private static string ProbePath()
    {
        // the probe is built beside this project: Probe/bin/<configuration>/<framework>/ScriptProbe.dll
        var here = AppContext.BaseDirectory.TrimEnd('/');
        // Works because the trailing slash was trimmed; with it, GetFileName would return an empty
        // string. From T/bin/C/F this takes F as framework and C as configuration, and three steps
        // up lead to T.
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        var project = Path.GetFullPath(Path.Combine(here, "..", "..", ".."));
        return Path.Combine(project, "Probe", "bin", configuration, framework, "ScriptProbe.dll");
    }

    private static string[] RunProbe(string interpreter, string code, bool crowd = false, bool byName = false)
    {
        // Arguments go in as a list, so they need no quoting, and a switch that is off adds no
        // argument at all.
        var start = new ProcessStartInfo("dotnet", [ProbePath(), interpreter, .. crowd ? ["--crowd"] : Array.Empty<string>(), .. byName ? ["--by-name"] : Array.Empty<string>()])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(start)!;
        p.StandardInput.Write(code);
        // Closing the input marks the end of the script for a reader that reads to the end.
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failed probe shows its error stream as the test message. A script error is not such a
        // failure: it arrives as an output line with exit code 0.
        Assert.True(p.ExitCode == 0, error);
        // The last newline is trimmed so that the split does not add an empty line at the end.
        return output.TrimEnd('\n').Split('\n');
    }

    /// <summary>
    /// The script's values come back one to a line. struct.unpack also returns the next position,
    /// but a call that is not last in a Lua list is cut to its first value, so only -5 is printed.
    /// The global jit exists only in LuaJIT, and elsewhere _VERSION is returned.
    /// </summary>
    [Theory]
    [InlineData("luajit", "LuaJit", "LuaJIT")]
    [InlineData("lua5.1", "Lua51", "Lua 5.1")]
    public void TheInterpreterIsChosenBySettingAndModulesWorkInBoth(string setting, string chosen, string version)
    {
        var lines = RunProbe(setting, """
            local struct = require 'struct'
            return (jit and jit.version or _VERSION),
              require('cjson').encode({ 1, 2 }),
              require('lpeg').match(require('lpeg').C(require('lpeg').P('ab')), 'abc'),
              struct.unpack('<h', struct.pack('<h', -5)),
              require('pb2') ~= nil and require('sproto.core') ~= nil
            """);
        Assert.Equal(chosen, lines[0]);
        Assert.StartsWith(version, lines[1]);
        Assert.Equal(["[1,2]", "ab", "-5", "True"], lines[2..]);
    }

    [Theory]
    [InlineData(false, "True")]
    [InlineData(true, "False")]
    public void A_state_whose_machine_code_finds_no_room_runs_interpreted(bool crowd, string compiling)
    {
        // without the guard a crowded state flushes and retries on every hot loop instead; the flush first lets go
        // of any machine code area the state already has
        var lines = RunProbe("luajit", """
            jit.flush()
            local s = 0
            for i = 1, 200000 do s = s + i % 7 end
            local t = {}
            for i = 1, 2000 do t[#t + 1] = tostring(i) end
            return s, #t, (jit.status())
            """, crowd);
        // The sum is the same whether compiled or interpreted: 28571 full cycles of 21 give
        // 599991, and the last three numbers add 1 + 2 + 3. Only the final value, the on/off flag
        // from jit.status, differs.
        Assert.Equal(["LuaJit", "599997", "2000", compiling], lines);
    }

    [Theory]
    [InlineData("luajit")]
    [InlineData("lua5.1")]
    public void ScriptErrorsSurfaceInBoth(string setting)
    {
        var lines = RunProbe(setting, "local t = nil\nreturn t.x");
        // The second line of the chunk indexes nil, and the message must name that line.
        Assert.StartsWith("error: chunk:2:", lines[1]);
    }

    /// <summary>
    /// A line starting with =&gt; calls the named function with 1 and prints the outcome, so the
    /// text between such lines runs as separate steps. The steps replace the table, replace the
    /// function, find it through __index, make it a number and remove the table; a result of 2
    /// after the first replacement of Get proves that no old function was kept.
    /// </summary>
    [Theory]
    [InlineData("luajit", false)]
    [InlineData("luajit", true)]
    [InlineData("lua5.1", false)]
    public void CallsByNameFindTheFunctionOfTheMomentInBoth(string setting, bool crowd)
    {
        // compiling LuaJIT looks the function up in a Lua closure, PUC Lua through the C API, and a crowded LuaJIT
        // switches from the one to the other when its hot loop finds no room for machine code: the same answers
        var lines = RunProbe(setting, """
            Game = { Get = function(x) return x, 'one' end }
            => Game Get
            local s = 0
            for i = 1, 200000 do s = s + i % 7 end
            Game = { Get = function(x) return x, 'one' end }
            => Game Get
            Game.Get = function(x) return x + 1 end
            => Game Get
            Game = setmetatable({}, { __index = { Get = function(x) return x + 2 end } })
            => Game Get
            Game = { Get = 5 }
            => Game Get
            Game = nil
            => Game Get
            Outer = { Inner = { Get = function(x) return x + 3 end } }
            => Outer.Inner Get
            local function deeper(x) local t = nil return t.field + x end
            Calc = { Fail = function(x) return deeper(x) end, Raise = function(x) error('calc broke ' .. x) end }
            => Calc Fail
            => Calc Raise
            """, crowd, byName: true);
        Assert.Equal([
            "Game.Get -> 1,one", "Game.Get -> 1,one", "Game.Get -> 2", "Game.Get -> 3", "Game.Get missing", "Game.Get missing", "Outer.Inner.Get -> 4",
            "Calc.Fail error as direct: probe.lua:1: attempt to index local 't' (a nil value)",
            "Calc.Raise error as direct: probe.lua:2: calc broke 1",
        ], lines[1..]);
    }
}
