namespace norviksdk;

public sealed partial class NorvikSDK
{
    // Login and binding channels.
    public const string FACEBOOK = "facebook";
    public const string GOOGLE = "google";
    public const string APPLE = "apple";
    public const string LINE = "line";
    public const string VK = "vk";
    public const string GPG = "gpg";
    public const string TOURIST = "tourist";
    public const string GAMECENTER = "gamecenter";
    public const string HUAWEI = "huawei";
    public const string TWITTER = "twitter";

    // Rewarded-advertisement states.
    public const string LOADING = "loading";
    public const string LOADED = "loaded";
    public const string LOAD_FAILED = "load_failed";
    public const string PLAY_CLOSE = "play_close";
    public const string PLAY_END = "play_end";
    public const string PLAY_FAILED = "play_failed";
    public const string PLAY_SUCCESS = "play_success";

    // Server operation modes.
    public const string RELEASE = "Release";
    public const string BETA = "Beta";
    public const string FORMAL = "formal";
    public const string ADVANCE = "advance";
}
