using Engine.Native;
using Platform.Native;

namespace Platform.Tests.Native;

/// <summary>
/// A plain recorder in place of the Android side: it keeps every call as the Android side would receive it and
/// answers string queries from a script (the empty text otherwise). It never sends messages back.
/// </summary>
public sealed class RecordingAndroidSide : INativeClass
{
    private readonly string className;
    private readonly List<string> calls;

    private RecordingAndroidSide(string className, List<string> calls, Dictionary<int, string> answers)
    {
        this.className = className;
        this.calls = calls;
        Answers = answers;
    }

    /// <summary>Calls as "class method action [tag] \"param\"", in order, for all three classes.</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>What the string queries answer, by action code.</summary>
    public Dictionary<int, string> Answers { get; }

    /// <summary>Registers one recorder for the bridge's class and the two utility classes.</summary>
    public static RecordingAndroidSide Register()
    {
        var calls = new List<string>();
        var answers = new Dictionary<int, string>();
        RecordingAndroidSide? engine = null;
        foreach (var name in new[] { VQNative_Android.EngineClass, ZRAdUtils.AdClass, ZRChannelUtils.ChannelClass })
        {
            var r = new RecordingAndroidSide(name, calls, answers);
            NativeBridge.Register(name, r);
            engine ??= r;
        }
        return engine!;
    }

    public void Clear() => calls.Clear();

    public object? CallStatic(string method, object?[] args)
    {
        var tag = args.Length == 3 ? $" {args[1]}" : "";
        calls.Add($"{className} {method} {args[0]}{tag} \"{args[^1]}\"");
        return method.Contains("string", StringComparison.Ordinal) ? Answers.GetValueOrDefault((int)args[0]!, "") : null;
    }
}
