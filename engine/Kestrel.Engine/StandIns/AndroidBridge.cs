namespace Kestrel.StandIns;

public enum AndroidCallKind { FindClass, GetStatic, Call, CallStatic }

/// <summary>One call through the Android bridge stand-in.</summary>
public readonly record struct AndroidCall(AndroidCallKind kind, string target, string member, object?[] args)
{
    public override string ToString() => $"{kind} {target}.{member}({string.Join(", ", args)})";
}

/// <summary>An error raised on the Android side (on the desktop only when a test's answer hook throws).</summary>
public sealed class AndroidException : Exception
{
    public AndroidException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// An object on the Android side, reached through the engine's bridge. On the desktop there is
/// no Android runtime: every call is recorded in <see cref="StandInsModule.androidCalls"/> and
/// answers a neutral value (false, 0, "", an empty array, or another stand-in object), so code
/// written for the device runs and never throws. One case is served for real: "vibrate" on the
/// object that "getSystemService" answers for "vibrator" goes to <see cref="Vibration"/>.
/// </summary>
public class AndroidObject : IDisposable
{
    internal AndroidObject(string className, string role = "")
    {
        this.className = className;
        this.role = role;
    }

    /// <summary>The Java class name, or a description of where the object came from.</summary>
    public string className { get; }
    internal string role { get; }

    public void Call(string method, params object?[] args) => Invoke<object>(AndroidCallKind.Call, method, args);
    public T Call<T>(string method, params object?[] args) => Invoke<T>(AndroidCallKind.Call, method, args);
    public void CallStatic(string method, params object?[] args) => Invoke<object>(AndroidCallKind.CallStatic, method, args);
    public T CallStatic<T>(string method, params object?[] args) => Invoke<T>(AndroidCallKind.CallStatic, method, args);

    /// <summary>Reads a class-wide field (for instance the running activity of the player class).</summary>
    public T GetStatic<T>(string field) => Invoke<T>(AndroidCallKind.GetStatic, field, Array.Empty<object?>());

    /// <summary>Releases the object (nothing to release on the desktop).</summary>
    public void Dispose() { }

    T Invoke<T>(AndroidCallKind kind, string member, object?[]? args)
    {
        args ??= Array.Empty<object?>();
        var call = new AndroidCall(kind, className, member ?? "", args);
        var services = Engine.Current.GetModule<StandInsModule>();
        services.androidCalls.Add(call);

        if (role == "vibrator" && member == "vibrate" && args.Length > 0 && ToMilliseconds(args[0]) is long ms)
            Vibration.Vibrate(ms);

        var hook = services.androidAnswers;
        if (hook != null)
        {
            object? answer;
            try { answer = hook(call); }
            catch (Exception ex) { throw new AndroidException($"{call}: {ex.Message}", ex); }
            if (answer is T typed) return typed;
        }
        return Neutral<T>(call);
    }

    static long? ToMilliseconds(object? v) => v switch
    {
        long l => l,
        int i => i,
        short s => s,
        float f when float.IsFinite(f) => (long)f,
        double d when double.IsFinite(d) => (long)d,
        _ => null,
    };

    static T Neutral<T>(AndroidCall call)
    {
        var t = typeof(T);
        if (t == typeof(string)) return (T)(object)"";
        if (typeof(AndroidObject).IsAssignableFrom(t))
        {
            string role = call.member == "getSystemService" && call.args.Length > 0 && call.args[0] is string service ? service : "";
            return (T)(object)new AndroidObject($"{call.target}.{call.member}", role);
        }
        if (t.IsArray) return (T)(object)Array.CreateInstance(t.GetElementType()!, 0);
        return default!;
    }

    public override string ToString() => $"AndroidObject({className})";
}

/// <summary>A Java class reached through the bridge: class-wide fields and methods.</summary>
public sealed class AndroidClass : AndroidObject
{
    /// <summary>Looks up a class by its fully qualified name (recorded; every name is "found" on the desktop).</summary>
    public AndroidClass(string className) : base(className ?? "")
    {
        Engine.Current.GetModule<StandInsModule>().androidCalls.Add(new AndroidCall(AndroidCallKind.FindClass, this.className, "", Array.Empty<object?>()));
    }
}

/// <summary>
/// The device's vibrator on the desktop: a vibration is written to the log with its duration,
/// recorded, and handed to <see cref="StandInsModule.vibrationShake"/> (a short camera shake)
/// when one is set. It always returns normally.
/// </summary>
public static class Vibration
{
    public static void Vibrate(long milliseconds)
    {
        var services = Engine.Current.GetModule<StandInsModule>();
        services.vibrations.Add(milliseconds);
        Log.Info($"Vibrate {milliseconds} ms");
        var shake = services.vibrationShake;
        if (shake == null) return;
        try { shake(milliseconds); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
