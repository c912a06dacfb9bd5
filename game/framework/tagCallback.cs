namespace Stillshot;

/// <summary>
/// A completion step handed to a component: an action of two untyped objects with the two objects to
/// pass to it. Armed while <see cref="CallBack"/> is set; holders fire it with <c>Invoke(true)</c>,
/// so each arming fires at most once.
/// </summary>
public class tagCallback
{
    public Action<object?, object?>? CallBack;
    public object? wParam;
    public object? lParam;

    public tagCallback() { }

    /// <summary>Stores all three when the action is given; with no action the record stays empty.</summary>
    public tagCallback(Action<object?, object?>? callback, object? wParam, object? lParam) => Set(callback, wParam, lParam);

    /// <summary>Replaces all three when the action is given; with no action the record keeps what it held.</summary>
    public void Set(Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        if (callback == null) return;
        CallBack = callback;
        this.wParam = wParam;
        this.lParam = lParam;
    }

    public bool IsSet() => CallBack != null;

    /// <summary>
    /// Calls the action with its arguments; with <paramref name="clear"/> the record is emptied after
    /// the call returns (so a re-arming from inside the call is wiped too). An exception leaves it armed.
    /// </summary>
    public void Invoke(bool clear)
    {
        var callback = CallBack;
        if (callback == null) return;
        callback(wParam, lParam);
        if (!clear) return;
        CallBack = null;
        wParam = null;
        lParam = null;
    }

    public override string ToString() => $"{CallBack}( {wParam}, {lParam})";
}

/// <summary>Calls an action of two objects when it is given.</summary>
public static class CAction
{
    public static void Invoke(Action<object?, object?>? callback, object? wParam, object? lParam) => callback?.Invoke(wParam, lParam);
}
