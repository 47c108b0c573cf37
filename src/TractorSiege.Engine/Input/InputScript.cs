using System.Globalization;
using System.Numerics;

namespace TractorSiege.Engine.Input;

/// <summary>
/// A run's input written down as text, one action a line: <c>SECONDS VERB ARGS</c>, where SECONDS
/// counts unscaled time from the first frame and <c>#</c> starts a comment. The verbs are
/// <c>key NAME down|up</c>, <c>pointer down X Y</c>, <c>pointer move X Y</c>, <c>pointer up</c>,
/// <c>stick X Y</c> and <c>button NAME down|up</c>; pointer positions are pixels of the screen
/// from its top left, the stick's axes −1 to 1 with y up.
/// </summary>
/// <remarks>
/// The whole file is read and checked before anything runs, so a bad line stops a run before its
/// first frame: <see cref="Parse"/> throws an <see cref="InputScriptException"/> naming the file and
/// the line. Times must not go backwards; actions with the same time keep their order.
/// Thread-safe: a parsed script never changes.
/// </remarks>
public sealed class InputScript
{
    /// <summary>The largest script read: far more lines than anyone writes by hand.</summary>
    public const long MaxBytes = 16 << 20;

    /// <summary>The key names a script may use, with the keys they press.</summary>
    public static IReadOnlyList<(string Name, Key Key)> KeyNames { get; } =
    [
        ("Up", Key.Up), ("Down", Key.Down), ("Left", Key.Left), ("Right", Key.Right),
        ("W", Key.W), ("A", Key.A), ("S", Key.S), ("D", Key.D),
        ("Escape", Key.Escape), ("P", Key.P), ("Enter", Key.Enter), ("Space", Key.Space), ("Tab", Key.Tab),
        ("1", Key.Digit1), ("2", Key.Digit2), ("3", Key.Digit3), ("F11", Key.F11), ("F12", Key.F12),
    ];

    /// <summary>The gamepad buttons a script may use, by the names most pads print on them.</summary>
    public static IReadOnlyList<(string Name, GamepadButton Button)> ButtonNames { get; } =
    [
        ("A", GamepadButton.South), ("B", GamepadButton.East), ("X", GamepadButton.West),
        ("Y", GamepadButton.North), ("Start", GamepadButton.Start),
    ];

    private InputScript(string file, InputScriptAction[] actions)
    {
        File = file;
        Actions = actions;
    }

    /// <summary>The file the script was read from, as it was named.</summary>
    public string File { get; }

    /// <summary>The actions in the order they apply.</summary>
    public IReadOnlyList<InputScriptAction> Actions { get; }

    /// <summary>
    /// Reads and checks the script at <paramref name="path"/> for a screen of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.
    /// </summary>
    /// <exception cref="InputScriptException">The file cannot be read, or a line is bad.</exception>
    public static InputScript Load(string path, int screenWidth, int screenHeight)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes)
                throw new InputScriptException($"{path}: an input script is at most {MaxBytes >> 20} MB, and this file holds {info.Length} bytes");
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: the input script cannot be read: {e.Message}");
        }
        return Parse(text, path, screenWidth, screenHeight);
    }

    /// <summary>Checks <paramref name="text"/>, naming <paramref name="file"/> in any error.</summary>
    /// <exception cref="InputScriptException">A line is bad.</exception>
    public static InputScript Parse(string text, string file, int screenWidth, int screenHeight)
    {
        var actions = new List<InputScriptAction>();
        var lineNumber = 0;
        var lastTime = 0.0;
        var lastTimeLine = 0;
        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            lineNumber++;
            var line = rawLine.ToString();
            var comment = line.IndexOf('#', StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            InputScriptException Bad(string problem) => new($"{file}:{lineNumber}: {problem}");

            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                throw Bad($"a line starts with its time in seconds (0 or more), not '{words[0]}'");
            if (seconds < lastTime)
                throw Bad($"the time {words[0]} comes before the {lastTime.ToString(CultureInfo.InvariantCulture)} of line {lastTimeLine}; list the actions in time order");
            if (words.Length < 2) throw Bad("a time needs a verb after it: key, pointer, stick or button");

            InputScriptAction action;
            switch (words[1])
            {
                case "key":
                    var (key, keyDown) = Pressing(words, KeyNames, Bad);
                    action = new InputScriptAction(seconds, InputScriptVerb.Key, key, default, keyDown, default, lineNumber);
                    break;
                case "button":
                    var (button, buttonDown) = Pressing(words, ButtonNames, Bad);
                    action = new InputScriptAction(seconds, InputScriptVerb.Button, default, button, buttonDown, default, lineNumber);
                    break;
                case "pointer": action = Pointer(words, seconds, lineNumber, screenWidth, screenHeight, Bad); break;
                case "stick": action = Stick(words, seconds, lineNumber, Bad); break;
                default: throw Bad($"unknown verb '{words[1]}'; the verbs are key, pointer, stick and button");
            }
            actions.Add(action);
            lastTime = seconds;
            lastTimeLine = lineNumber;
        }
        return new InputScript(file, actions.ToArray());
    }

    // key NAME down|up and button NAME down|up.
    private static (T Value, bool Down) Pressing<T>(string[] words, IReadOnlyList<(string Name, T Value)> names, Func<string, InputScriptException> bad)
    {
        var verb = words[1];
        if (words.Length != 4) throw bad($"{verb} takes a name and down or up: '{verb} NAME down'");
        foreach (var (name, value) in names)
            if (string.Equals(name, words[2], StringComparison.OrdinalIgnoreCase)) return (value, DownOrUp(words[3], verb, bad));
        throw bad($"unknown {verb} name '{words[2]}'; the {verb}s are {string.Join(' ', names.Select(n => n.Name))}");
    }

    private static bool DownOrUp(string word, string verb, Func<string, InputScriptException> bad) => word switch
    {
        "down" => true,
        "up" => false,
        _ => throw bad($"a {verb} goes down or up, not '{word}'"),
    };

    private static InputScriptAction Pointer(string[] words, double seconds, int line, int width, int height, Func<string, InputScriptException> bad)
    {
        if (words.Length < 3) throw bad("pointer takes down X Y, move X Y or up");
        var verb = words[2] switch
        {
            "down" => InputScriptVerb.PointerDown,
            "move" => InputScriptVerb.PointerMove,
            "up" => InputScriptVerb.PointerUp,
            var other => throw bad($"pointer takes down, move or up, not '{other}'"),
        };
        if (verb == InputScriptVerb.PointerUp)
        {
            if (words.Length != 3) throw bad("pointer up takes nothing after it: it lets go where the pointer is");
            return new InputScriptAction(seconds, verb, default, default, false, default, line);
        }
        if (words.Length != 5) throw bad($"pointer {words[2]} takes a position: 'pointer {words[2]} X Y' in pixels");
        var x = Number(words[3], "X", bad);
        var y = Number(words[4], "Y", bad);
        if (x < 0 || x >= width || y < 0 || y >= height)
            throw bad($"the point ({words[3]}, {words[4]}) is off the screen of {width} x {height} pixels");
        return new InputScriptAction(seconds, verb, default, default, verb == InputScriptVerb.PointerDown, new Vector2(x, y), line);
    }

    private static InputScriptAction Stick(string[] words, double seconds, int line, Func<string, InputScriptException> bad)
    {
        if (words.Length != 4) throw bad("stick takes two numbers: 'stick X Y', each from -1 to 1");
        var x = Number(words[2], "X", bad);
        var y = Number(words[3], "Y", bad);
        if (x is < -1 or > 1 || y is < -1 or > 1)
            throw bad($"the stick's X and Y are each from -1 to 1, not ({words[2]}, {words[3]})");
        return new InputScriptAction(seconds, InputScriptVerb.Stick, default, default, false, new Vector2(x, y), line);
    }

    private static float Number(string word, string what, Func<string, InputScriptException> bad)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw bad($"{what} is a number, not '{word}'");
        return value;
    }
}
