namespace norviksdk;

/// <summary>
/// The current Android activity as the native SDK's Java side offers it: named instance methods,
/// called with their arguments boxed (texts as strings, booleans, 32-bit integers, 64-bit integers and
/// doubles as themselves). On this desktop build the activity is a stand-in of ours; tests record it.
/// </summary>
public interface IActivity
{
    /// <summary>Calls the Java method of that name; no result.</summary>
    void Call(string methodName, params object?[] args);

    /// <summary>Calls the Java method of that name and returns its string or boolean result.</summary>
    T Call<T>(string methodName, params object?[] args);

    /// <summary>The country code of the locale in the activity's resource configuration.</summary>
    string GetLocaleCountry();
}
