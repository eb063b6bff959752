using Keelwork;

namespace IdleGarrow.Analytics;

/// <summary>
/// How a game adapts the analytics runtime: its settings, the providers of event, props, message and user fields,
/// and its login and background events. The runtime finds the model in the container by this type and calls the
/// five customisations once, at its initialisation.
/// </summary>
public interface IQuorvaneCustomModel : IModel
{
    /// <summary>Extra values of runtime events, by action name.</summary>
    Dictionary<string, Func<string>[]>? BuiltInEventExtraParam { get; set; }

    void CustomizeQuorvaneSettingAsset()
    {
    }

    void CollectEventParamCustomDelegates()
    {
    }

    void CollectEventPropsCustomDelegates()
    {
    }

    void CollectMessageParamCustomDelegates()
    {
    }

    void CollectMessageUserPropertyCustomDelegates()
    {
    }

    void SetEventParamCustomDelegate(string name, Func<QValue> provider) => Send(EnumQuorvaneCustomizeType.EventParam, name, provider);

    void SetEventPropsCustomDelegate(string name, Func<QValue> provider) => Send(EnumQuorvaneCustomizeType.EventProps, name, provider);

    void SetMessageParamCustomDelegate(string name, Func<QValue> provider) => Send(EnumQuorvaneCustomizeType.MessageParam, name, provider);

    void SetMessageUserPropertyDelegate(string name, Func<QValue> provider) => Send(EnumQuorvaneCustomizeType.MessageUserProperty, name, provider);

    QuorvaneEvent GetCustomLoginEvent() => new QuorvaneLoginEvent();

    QuorvaneEvent GetCustomBackgroundEvent(double totalSeconds) => new QuorvaneBackgroundEvent(totalSeconds);

    void SetCustomBackgroundEventParameter(string actionName, Func<string>[] providers)
    {
        if (BuiltInEventExtraParam is { } map)
            map[actionName] = providers;
    }

    private void Send(EnumQuorvaneCustomizeType type, string name, Func<QValue> provider) =>
        GetArchitecture().SendEvent(new QuorvaneCustomizeEvent(type, [new KeyValuePair<string, Func<QValue>>(name, provider)]));
}
