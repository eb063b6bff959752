using Garrow.Engine;

namespace IdleGarrow.Analytics;

/// <summary>
/// A named list of value providers the game registers (in registration order), evaluated each time an event or a
/// message is built. A provider that throws gives the empty text (logged once per name), so a broken provider
/// never breaks the feature that tracks. A name equal to one of the record's fixed fields is refused.
/// </summary>
public abstract class QuorvaneDelegateRegistry
{
    private readonly OrderedMap<Func<QValue>> customDelegates = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly string[] reservedNames;

    protected QuorvaneDelegateRegistry(params string[] reservedNames) => this.reservedNames = reservedNames;

    public int Count => customDelegates.Count;

    public string NameAt(int index) => customDelegates.KeyAt(index);

    /// <summary>Adds or replaces the provider; false (logged) for a name the record itself uses.</summary>
    public bool SetDelegate(string name, Func<QValue> provider)
    {
        if (string.IsNullOrEmpty(name) || Array.IndexOf(reservedNames, name) >= 0)
        {
            Log.Error("[Analytics] " + GetType().Name + " refuses the field name \"" + name + "\": the record uses it itself");
            return false;
        }
        customDelegates.Set(name, provider);
        return true;
    }

    public Func<QValue>? GetDelegate(string name) => customDelegates.TryGetValue(name, out var p) ? p : null;

    public void ClearDelegates() => customDelegates.Clear();

    /// <summary>The provider's value now; the empty text when it throws (one log line per provider name).</summary>
    public QValue Evaluate(int index) => Evaluate(customDelegates.KeyAt(index), customDelegates.ValueAt(index));

    public QValue Evaluate(string name, Func<QValue> provider)
    {
        try
        {
            return provider();
        }
        catch (Exception e)
        {
            if (reported.Add(name))
                Log.Error("[Analytics] the provider of \"" + name + "\" failed, its field is sent empty: " + e.Message);
            return QValue.Empty;
        }
    }
}

/// <summary>Fields every event carries at its top level.</summary>
public sealed class QuorvaneEventParamCustomDelegate : QuorvaneDelegateRegistry
{
    private static readonly HostValue<QuorvaneEventParamCustomDelegate?> instanceValue = new();
    private static QuorvaneEventParamCustomDelegate? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private QuorvaneEventParamCustomDelegate() : base("$action", "$time", "$seq", "$network_type", "$app_version", "$props")
    {
    }

    public static QuorvaneEventParamCustomDelegate Instance => instance ??= new();
}

/// <summary>"$props" values of the install event (all) and of the hot-update event ("res_version").</summary>
public sealed class QuorvaneEventPropsCustomDelegate : QuorvaneDelegateRegistry
{
    private static readonly HostValue<QuorvaneEventPropsCustomDelegate?> instanceValue = new();
    private static QuorvaneEventPropsCustomDelegate? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private QuorvaneEventPropsCustomDelegate() : base()
    {
    }

    public static QuorvaneEventPropsCustomDelegate Instance => instance ??= new();

    /// <summary>The named provider; none logs that the game lacks it.</summary>
    public Func<QValue>? GetDelegateOrLog(string name)
    {
        var found = GetDelegate(name);
        if (found is null)
            Log.Info("QuorvaneEventPropsCustomDelegate not found: " + name + ": the game registers none");
        return found;
    }
}

/// <summary>Top-level fields of every uploaded message.</summary>
public sealed class QuorvaneMessageCustomDelegate : QuorvaneDelegateRegistry
{
    private static readonly HostValue<QuorvaneMessageCustomDelegate?> instanceValue = new();
    private static QuorvaneMessageCustomDelegate? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private QuorvaneMessageCustomDelegate() : base("$uid", "$client", "$timezone", "$fb_id", "$adjust_id", "$events")
    {
    }

    public static QuorvaneMessageCustomDelegate Instance => instance ??= new();
}

/// <summary>The user id of a message ("$uid").</summary>
public sealed class MessageQuorvaneMessageUserPropertyDelegate : QuorvaneDelegateRegistry
{
    private static readonly HostValue<MessageQuorvaneMessageUserPropertyDelegate?> instanceValue = new();
    private static MessageQuorvaneMessageUserPropertyDelegate? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    private MessageQuorvaneMessageUserPropertyDelegate() : base()
    {
    }

    public static MessageQuorvaneMessageUserPropertyDelegate Instance => instance ??= new();
}

/// <summary>Which registry a customisation fills.</summary>
public enum EnumQuorvaneCustomizeType
{
    EventParam = 0,
    EventProps = 1,
    MessageParam = 2,
    MessageUserProperty = 3,
}

/// <summary>A bus record: providers for one registry (the game's custom model sends them at initialisation).</summary>
public sealed class QuorvaneCustomizeEvent
{
    public QuorvaneCustomizeEvent(EnumQuorvaneCustomizeType type, IReadOnlyList<KeyValuePair<string, Func<QValue>>> setters)
    {
        CustomizeType = type;
        ValueSetters = setters;
    }

    public EnumQuorvaneCustomizeType CustomizeType { get; }

    public IReadOnlyList<KeyValuePair<string, Func<QValue>>> ValueSetters { get; }
}

/// <summary>A bus record: a batch file could not be written (its exception text).</summary>
public readonly record struct QuorvaneIOEvent(string ExceptionName);
