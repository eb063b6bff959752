/*
 * Builds the analytics events of the runtime: device install, login, session, background, content
 * updates, archive exceptions and purchases. Each event passes its positional values to a base
 * constructor, then sets its action name and, in most cases, high priority. Events with extra data
 * override InitParameters or InitProps, which read those values by index, so callers must keep
 * both order and count. Install and content update events also draw on the shared registry of
 * props providers, so providers must be registered before such an event is built. Purchase events
 * pass amounts through PaymentAmount and write no props when a value they check is bad.
 */
using System.Globalization;
using Garrow.Engine;

namespace IdleGarrow.Analytics;

/// <summary>The runtime's own action names.</summary>
public static class QuorvaneActionDefine
{
    public const string DamnIt = "$damnit";
    public const string Install = "$install";
    public const string Login = "$login";
    public const string Pay = "$pay";
    public const string Session = "$session";
    public const string SetProfile = "$setProfile";
    public const string SetProfileOnce = "$setProfileOnce";
    public const string IncProfile = "$incProfile";
    public const string Background = "background";
    public const string IAP = "iap";
    public const string Gdpr = "gdpr";
    public const string HotUpdate = "hotUpdate";
    public const string Interstitial = "interstitial";
    public const string RewardedVideo = "rewardedVideo";
    public const string Banner = "banner";
    public const string ArchiveException = "archiveException";
}

/// <summary>The first run: the device, then every install-props provider.</summary>
public sealed class QuorvaneInstallEvent : QuorvaneEvent
{
    public QuorvaneInstallEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        // A constructor body runs after the base constructor, so nothing the base does during
        // construction can see this name or the priority below.
        ActionName = QuorvaneActionDefine.Install;
        Priority = EnumEventPriority.High;
    }

    /// <summary>
    /// The passed values are ignored here: the props come from the device description and the
    /// registered providers alone.
    /// </summary>
    protected override void InitProps(ReadOnlySpan<QValue> values)
    {
        // Device fields are written before the provider fields. The props registry reserves no
        // names, so a provider may be registered under a device field's name, and its value is
        // then set after the device's.
        foreach (var (name, value) in InstallDevice.Describe())
            Props.Set(name, value);
        var registry = QuorvaneEventPropsCustomDelegate.Instance;
        // Goes by index in registration order. Evaluate turns a throwing provider into the empty
        // text, so its field is still set and the remaining providers still run.
        for (var i = 0; i < registry.Count; i++)
            Props.Set(registry.NameAt(i), registry.Evaluate(i));
    }
}

/// <summary>The install event's device description, in its order.</summary>
public static class InstallDevice
{
    /// <summary>
    /// As an iterator this runs only while it is enumerated, and each new enumeration reads the
    /// device again.
    /// </summary>
    public static IEnumerable<(string Name, QValue Value)> Describe()
    {
        var native = VARNIX.QZNative.Instance;
        var language = native.GetQZSystemLanguage();
        // Unknown is reported as English in "$language" only; "$sys_language" below carries the
        // platform's own answer unchanged.
        if (language == VARNIX.QZLanguage.Unknown)
            language = VARNIX.QZLanguage.English;
        // Bytes become whole mebibytes, for example 8589934592 / 1048576 = 8192. The limit is
        // applied while the number is still 64-bit, so the cast to int can't overflow. The source
        // is the memory available to the garbage collector, which may be less than the machine's
        // physical memory.
        var memoryMb = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        yield return ("$os", System.Runtime.InteropServices.RuntimeInformation.OSDescription);
        yield return ("$device_name", Environment.MachineName);
        yield return ("$device_model", native.GetDeviceType());
        yield return ("$cpu_type", System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString());
        yield return ("$memory", memoryMb);
        // The four GPU fields are constants; no graphics device is queried for them.
        yield return ("$gpu_name", "");
        yield return ("$gpu_memory", 0);
        yield return ("$gpu_type", "OpenGL");
        yield return ("$gpu_version", "3.3");
        yield return ("$language", language.ToString());
        yield return ("$sys_language", native.GetSystemLanguage());
        // The event can be built without a running engine or its rendering; both screen sizes are
        // then 0.
        var rendering = EngineRuntime.CurrentOrNull?.Rendering;
        yield return ("$screen_width", rendering?.ScreenWidth ?? 0);
        yield return ("$screen_height", rendering?.ScreenHeight ?? 0);
    }
}

/// <summary>
/// Overrides neither hook, so the handling of its values is left wholly to the base class.
/// </summary>
public sealed class QuorvaneLoginEvent : QuorvaneEvent
{
    public QuorvaneLoginEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.Login;
        Priority = EnumEventPriority.High;
    }
}

public sealed class QuorvaneBackgroundEvent : QuorvaneEvent
{
    public QuorvaneBackgroundEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.Background;
        Priority = EnumEventPriority.High;
    }
}

public sealed class QuorvaneSessionEvent : QuorvaneEvent
{
    public QuorvaneSessionEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.Session;
        Priority = EnumEventPriority.High;
    }
}

public sealed class QuorvaneArchiveExceptionEvent : QuorvaneEvent
{
    public QuorvaneArchiveExceptionEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.ArchiveException;
        Priority = EnumEventPriority.High;
    }
}

/// <summary>A content update: with a first value "4" its props carry "res_version" from the props providers.</summary>
public sealed class QuorvaneHotUpdateEvent : QuorvaneEvent
{
    public QuorvaneHotUpdateEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        // The priority is not set here, unlike in the other events, so it stays as the base class
        // leaves it.
        ActionName = QuorvaneActionDefine.HotUpdate;
    }

    protected override void InitProps(ReadOnlySpan<QValue> values)
    {
        // The first value is compared by its text form. The lookup comes last in the condition, so
        // a missing provider is logged only for "4"; any other value, or none, leaves the props
        // without "res_version" and logs nothing.
        if (values.Length > 0 && values[0].ToString() == "4" && QuorvaneEventPropsCustomDelegate.Instance.GetDelegateOrLog("res_version") is { } provider)
            Props.Set("res_version", QuorvaneEventPropsCustomDelegate.Instance.Evaluate("res_version", provider));
    }
}

public sealed class QuorvaneIapEvent : QuorvaneEvent
{
    public QuorvaneIapEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.IAP;
        Priority = EnumEventPriority.High;
    }
}

/// <summary>
/// A completed purchase, from seven values: revenue, currency, revenue in dollars, product id, product type, time
/// (64-bit Unix seconds), level (int). Bad values are logged and leave its parameters or props empty; it never throws.
/// </summary>
public sealed class QuorvanePayEvent : QuorvaneEvent
{
    public QuorvanePayEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.Pay;
        Priority = EnumEventPriority.High;
    }

    protected override void InitParameters(ReadOnlySpan<QValue> values)
    {
        // Checked before any indexing, so a wrong count leaves the parameters untouched. InitProps
        // repeats the check for itself, as neither hook relies on the other.
        if (values.Length != 7)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Analytics] pay event: wrong number of values {0}", values.Length));
            return;
        }
        // Values go in as text without number checks, so a purchase whose amount can't be parsed
        // still has its parameters. The seventh value, the level, appears only in the props.
        Parameters.Set("$revenue", values[0].ToString());
        Parameters.Set("$currency", values[1].ToString());
        Parameters.Set("$revenue_usd", values[2].ToString());
        Parameters.Set("$product_id", values[3].ToString());
        Parameters.Set("$product_type", values[4].ToString());
        Parameters.Set("pay_time", values[5].ToString());
    }

    protected override void InitProps(ReadOnlySpan<QValue> values)
    {
        if (values.Length != 7)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Analytics] pay event props: wrong number of values {0}", values.Length));
            return;
        }
        // Time, amount and level are all read before the first Set, so the props hold either all
        // three or none. The first bad value is logged and ends the method, so later ones are not
        // reported.
        if (!values[5].TryGetLong(out var time))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Analytics] pay event props: value 5 is not a long: {0}", values[5]));
            return;
        }
        // TryRead logs its own failure, so there is no second log line here. The text "4.99"
        // arrives as the decimal 4.99.
        if (!PaymentAmount.TryRead(values[2], "[Analytics] pay event props: value 2 is not a number: ", out var amount))
            return;
        if (!values[6].TryGetInt(out var level))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Analytics] pay event props: value 6 is not an int: {0}", values[6]));
            return;
        }
        Props.Set("last_pay_time", time);
        Props.Set("last_pay_amount", amount);
        Props.Set("last_pay_level", level);
    }
}

/// <summary>The first purchase's profile values: time (64-bit), amount, level.</summary>
public sealed class QuorvanePaySetProfileOnceEvent : QuorvaneProfileEvent
{
    public QuorvanePaySetProfileOnceEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.SetProfileOnce;
        Priority = EnumEventPriority.High;
    }

    protected override void InitProps(ReadOnlySpan<QValue> values)
    {
        // A wrong count leaves the props empty without a log line, whereas a bad time or amount is
        // logged.
        if (values.Length != 3)
            return;
        if (!values[0].TryGetLong(out var time))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Analytics] profile props: value 0 is not a long: {0}", values[0]));
            return;
        }
        if (!PaymentAmount.TryRead(values[1], "[Analytics] profile props: value 1 is not a number: ", out var amount))
            return;
        Props.Set("first_pay_time", time);
        Props.Set("first_pay_amount", amount);
        // The level is stored as given, with no check that it is an int.
        Props.Set("first_pay_level", values[2]);
    }
}

/// <summary>The running totals of purchases: amount and a count of 1.</summary>
public sealed class QuorvanePayIncProfileEvent : QuorvaneProfileEvent
{
    public QuorvanePayIncProfileEvent(params ReadOnlySpan<QValue> values) : base(values)
    {
        ActionName = QuorvaneActionDefine.IncProfile;
        Priority = EnumEventPriority.High;
    }

    protected override void InitProps(ReadOnlySpan<QValue> values)
    {
        // The count is tested first, so values[0] is never read from an empty span. A wrong count
        // is silent; a text that is no number is logged by TryRead.
        if (values.Length != 1 || !PaymentAmount.TryRead(values[0], "[Analytics] profile props: value 0 is not a number: ", out var amount))
            return;
        // Both values describe this one purchase; no earlier purchases are added up here.
        Props.Set("total_pay_amount", amount);
        Props.Set("total_pay_count", 1);
    }
}

/// <summary>
/// Shared by the purchase events so that an amount given as text is parsed by the same rules in
/// each.
/// </summary>
internal static class PaymentAmount
{
    /// <summary>A text amount as a decimal (point "."); another kind as given. False (logged) for a text that is no number.</summary>
    public static bool TryRead(QValue value, string failure, out QValue amount)
    {
        // Set first so that a value that isn't text is returned unchanged; after a failure it
        // still holds the unparsed text.
        amount = value;
        if (value.AsString is not { } text)
            return true;
        // The invariant culture makes the result independent of the device's region. Surrounding
        // spaces, a sign and comma group separators are accepted, so "1,234.50" gives 1234.50. An
        // exponent such as "1e3", an empty text or a number beyond decimal's range fails.
        if (decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var parsed))
        {
            amount = parsed;
            return true;
        }
        Log.Error(failure + text);
        return false;
    }
}
