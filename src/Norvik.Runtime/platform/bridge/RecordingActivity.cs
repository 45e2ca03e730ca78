namespace norviksdk;

/// <summary>One named call made on the activity, with its boxed arguments.</summary>
public sealed record ActivityCall(string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => Method + "(" + string.Join(", ", Args.Select(Show)) + ")";

    private static string Show(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture) + number.GetType().Name switch
        {
            "Int64" => "L",
            "Double" => "d",
            _ => "",
        },
        _ => value.ToString() ?? "",
    };
}

/// <summary>
/// An activity that records every call, in order, and passes it on to <see cref="Inner"/> when there is
/// one. Typed calls are answered from <see cref="Results"/> (by method name), else by the inner activity,
/// else with "" or false. Tests assert against it; wrapped around the stand-in it shows what the scripts
/// asked of the SDK.
/// </summary>
public sealed class RecordingActivity : IActivity
{
    private readonly List<ActivityCall> _calls = [];
    private readonly Lock _lock = new();

    /// <summary>Results of typed calls by method name; a value that is an exception is thrown instead.</summary>
    public Dictionary<string, object> Results { get; } = new(StringComparer.Ordinal);

    public string Country { get; set; } = "US";

    /// <summary>The activity the calls go on to (the desktop stand-in, say); null: recorded only.</summary>
    public IActivity? Inner { get; set; }

    public IReadOnlyList<ActivityCall> Calls
    {
        get
        {
            lock (_lock)
                return _calls.ToList();
        }
    }

    public void Clear()
    {
        lock (_lock)
            _calls.Clear();
        Results.Clear();
    }

    public void Call(string methodName, params object?[] args)
    {
        Record(methodName, args);
        Inner?.Call(methodName, args);
    }

    public T Call<T>(string methodName, params object?[] args)
    {
        Record(methodName, args);
        if (Results.TryGetValue(methodName, out var result))
            return result is Exception e ? throw e : (T)result;
        if (Inner != null)
            return Inner.Call<T>(methodName, args);
        return (T)(typeof(T) == typeof(bool) ? false : (object)"");
    }

    public string GetLocaleCountry() => Inner?.GetLocaleCountry() ?? Country;

    private void Record(string methodName, object?[] args)
    {
        lock (_lock)
            _calls.Add(new ActivityCall(methodName, args.ToArray()));
    }
}
