namespace Norvik;

/// <summary>The build's extra parameters, from the in-app file "otherParam.txt".</summary>
public partial class InitSdk
{
    public const string OtherParamFile = "otherParam.txt";

    /// <summary>The value of key in "otherParam.txt" (items "key=value" separated by ","; the first wins), or "".</summary>
    public static string GetBuildOtherParamByKey(string key)
    {
        var text = ContentFiles.ReadInAppText(OtherParamFile);
        if (text == null)
            return "";
        foreach (var item in text.Split(','))
        {
            var parts = item.Split('=');
            if (parts.Length > 1 && parts[0] == key)
                return parts[1];
        }
        return "";
    }
}
