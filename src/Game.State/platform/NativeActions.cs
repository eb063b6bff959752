namespace VARNIX;

/// <summary>The numbered actions of the native bridge.</summary>
public static class NativeActions
{
    /// <summary>Reply: the device's unique id.</summary>
    public const int GetDeviceUid = 105;

    /// <summary>Reply: the full OS name and version.</summary>
    public const int GetDeviceOSFullname = 106;

    /// <summary>Reply: the device type in the business-intelligence service's style.</summary>
    public const int GetBIStyleDeviceType = 107;

    /// <summary>Reply: the device id, asked when <see cref="GetDeviceUid"/> answered empty.</summary>
    public const int GetDeviceUidFallback = 112;

    /// <summary>Reply: the device language code.</summary>
    public const int GetSystemLanguage = 113;

    /// <summary>Reply: the distribution channel name.</summary>
    public const int GetChannelName = 126;

    /// <summary>Void: a haptic impact; the argument is a strength as decimal text, or "duration|intensity".</summary>
    public const int PlayImpactFeedback = 133;

    /// <summary>Reply: the consent state.</summary>
    public const int _ACTION_RETSTR_GDPR_CONSENT = 138;

    /// <summary>Void: shows the platform's consent dialog.</summary>
    public const int ACTION_VOID_SHOW_GDPR_DIALOG = 1310;

    /// <summary>Reply: "1" once the native analytics and ad SDK has finished initialising.</summary>
    public const int IsNativeSdkInitialized = 7050;

    public const int ACTION_VOID_SIGN_IN_WITH_GOOGLE_ID = 7550;
    public const int ACTION_VOID_SIGN_IN_WITH_FACEBOOK = 7551;
    public const int ACTION_VOID_SIGN_OUT = 7552;
    public const int ACTION_VOID_SIGN_IN_WITH_APPLE_ID = 7553;

    /// <summary>Reply: the analytics user id of the device (empty until the platform side has one).</summary>
    public const int _ACTION_RETSTR_GET_IDLE_QWUID = 7610;
}
