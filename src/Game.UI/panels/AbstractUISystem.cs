using Garrow.Engine;
using Garrow.Engine.Rendering;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// The panel stack: opens panels by class from their stored templates under one root, keeps the opened panels in
/// the order they finished opening (the last is the top), sorts each newly shown panel above every open one,
/// pauses and resumes them, and keeps hidden panels for reuse, one per exact class.
/// </summary>
public abstract class AbstractUISystem : AbstractSystem
{
    private readonly Dictionary<Type, string> panelLoadPathDic = new();
    private readonly Dictionary<Type, AbstractBasePanel> cachedPanelsDic = new();
    private readonly List<AbstractBasePanel> openedPanelsList = new();

    /// <summary>Step between a newly shown panel's sorting order and the highest open one.</summary>
    public int SortingOrderAddition = 100;

    /// <summary>Parent of every instantiated panel.</summary>
    public Transform? UIRoot { get; protected set; }

    /// <summary>The camera that draws the UI.</summary>
    public Camera? UICamera { get; protected set; }

    /// <summary>The opened panels, bottom first.</summary>
    public IReadOnlyList<AbstractBasePanel> OpenedPanels => openedPanelsList;

    protected override void OnInit()
    {
        SetupEnvironment();
        RegisterPanelsLoadPath();
        RegisterEvent<PanelShowEvent>(e => AddOpenedPanel(e.Panel));
        RegisterEvent<PanelCloseEvent>(e => RemoveOpenedPanel(e.Panel));
    }

    protected abstract void SetupEnvironment();

    protected abstract void RegisterPanelsLoadPath();

    protected abstract ObjectTemplate? LoadAsset(string path);

    /// <summary>The template path of a panel class: the registered one, or null.</summary>
    protected virtual string? GetPanelLoadPath(Type type) => panelLoadPathDic.GetValueOrDefault(type);

    public void AddPanelLoadPath<T>(string path) where T : AbstractBasePanel
    {
        if (!panelLoadPathDic.TryAdd(typeof(T), path))
            LogError(typeof(T).Name + ": resource path registered twice");
    }

    public T? OpenPanel<T>(Action? onOpenCallback = null) where T : AbstractBasePanel => OpenPanel<T>(null, onOpenCallback);

    public T? OpenPanel<T>(BasePanelData? data, Action? onOpenCallback = null) where T : AbstractBasePanel
    {
        var name = typeof(T).Name;
        if (FindOpened(typeof(T)) is T open)
        {
            open.InitWithPanelData(data);
            open.SetSortingOrder(GetNewPanelSortingOrder(open));
            PauseOtherPanels(open);
            // the caller waits for its callback whether the panel was open already or not
            onOpenCallback?.Invoke();
            return open;
        }
        if (cachedPanelsDic.TryGetValue(typeof(T), out var cachedPanel) && cachedPanel is T cached && !cached.IsDestroyed)
        {
            cached.Owner = this;
            cached.InitWithPanelData(data);
            cached.SetSortingOrder(GetNewPanelSortingOrder(cached));
            cached.Open(onOpenCallback);
            PauseOtherPanels(cached);
            cachedPanelsDic.Remove(typeof(T));
            return cached;
        }
        cachedPanelsDic.Remove(typeof(T));
        var path = GetPanelLoadPath(typeof(T));
        if (path is null)
        {
            LogError("No resource path registered for " + name);
            return null;
        }
        if (UIRoot is null || UIRoot.IsDestroyed)
        {
            LogError("no UI root to open " + name + " under");
            return null;
        }
        var template = LoadAsset(path);
        if (template is null)
        {
            LogError("Could not load " + name + " (" + path + ")");
            return null;
        }
        var go = UiTemplates.Spawn(template, UIRoot);
        go.Name = name;
        T? panel = null;
        foreach (var c in go.Components)
        {
            if (c.GetType() == typeof(T))
            {
                panel = (T)c;
                break;
            }
        }
        if (panel is null)
        {
            LogError(name + " does not derive from BasePanel");
            // an instance nobody owns would sit under the root for the rest of the run
            EngineObject.Destroy(go);
            return null;
        }
        panel.Owner = this;
        panel.InitWithPanelData(data);
        panel.SetSortingOrder(GetNewPanelSortingOrder(panel));
        panel.Open(onOpenCallback);
        return panel;
    }

    public void ClosePanel<T>(Action? onCloseCallback = null, bool forceDestroy = false) where T : AbstractBasePanel =>
        ClosePanel(typeof(T), onCloseCallback, forceDestroy);

    /// <summary>Closes the open panel of a class, as <see cref="ClosePanel{T}"/> does.</summary>
    public void ClosePanel(Type type, Action? onCloseCallback = null, bool forceDestroy = false)
    {
        var panel = FindOpened(type);
        // a panel whose close effect runs is on its way out already
        if (panel is null || panel.IsClosing)
            return;
        if (forceDestroy)
            panel.SetDestroyOnClose();
        if (panel.hideOnClose)
            CachePanel(panel);
        panel.Close(onCloseCallback);
        if (panel.IsClosing)
            // the close effect still runs: the panel below is resumed once the panel has left the stack
            panel.AfterCloseFinished = ResumeLastActivePanel;
        else
            ResumeLastActivePanel();
    }

    public T? GetOpenedPanel<T>() where T : AbstractBasePanel => FindOpened(typeof(T)) as T;

    public void CloseAllPanelsImmediately(bool forceDestroy = false)
    {
        for (var i = openedPanelsList.Count - 1; i >= 0; i--)
        {
            if (i >= openedPanelsList.Count)
                continue;
            var panel = openedPanelsList[i];
            if (forceDestroy)
                panel.hideOnClose = false;
            if (panel.hideOnClose)
                CachePanel(panel);
            panel.AfterCloseFinished = null;
            // the close callbacks stored by earlier closes still run: their callers wait for them
            panel.CloseFromStack();
        }
    }

    public void CloseAllPanelsExcept(IReadOnlyCollection<string>? exceptList, bool forceDestroy = false)
    {
        if (exceptList is null)
            return;
        for (var i = openedPanelsList.Count - 1; i >= 0; i--)
        {
            if (i >= openedPanelsList.Count)
                continue;
            var panel = openedPanelsList[i];
            if (exceptList.Contains(panel.GetType().Name) || panel.IsClosing)
                continue;
            if (forceDestroy)
                panel.hideOnClose = false;
            else if (panel.hideOnClose)
                CachePanel(panel);
            panel.Close(null);
        }
    }

    public int GetNewPanelSortingOrder(AbstractBasePanel panel)
    {
        AbstractBasePanel? top = null;
        var best = int.MinValue;
        foreach (var p in openedPanelsList)
        {
            var order = p.GetSortingOrder();
            if (order > best)
            {
                best = order;
                top = p;
            }
        }
        if (top is null)
            return 0;
        return ReferenceEquals(top, panel) ? panel.GetSortingOrder() : best + SortingOrderAddition;
    }

    public void PauseOtherPanels(AbstractBasePanel panel)
    {
        for (var i = 0; i < openedPanelsList.Count; i++)
        {
            var p = openedPanelsList[i];
            if (!ReferenceEquals(p, panel))
                p.OnPause();
        }
    }

    public AbstractBasePanel? GetLastActivePanel() => openedPanelsList.Count == 0 ? null : openedPanelsList[^1];

    public void ResumeLastActivePanel()
    {
        var last = GetLastActivePanel();
        if (last is null)
            return;
        last.OnResume();
        PauseOtherPanels(last);
    }

    public void CachePanel(AbstractBasePanel panel) => cachedPanelsDic[panel.GetType()] = panel;

    /// <summary>The hidden panel kept for reuse under a class, or null.</summary>
    public AbstractBasePanel? GetCachedPanel(Type type) => cachedPanelsDic.GetValueOrDefault(type);

    public void AddOpenedPanel(AbstractBasePanel panel)
    {
        if (!openedPanelsList.Contains(panel))
            openedPanelsList.Add(panel);
    }

    public void RemoveOpenedPanel(AbstractBasePanel panel) => openedPanelsList.Remove(panel);

    private AbstractBasePanel? FindOpened(Type type)
    {
        foreach (var p in openedPanelsList)
        {
            if (p.GetType() == type)
                return p;
        }
        return null;
    }
}
