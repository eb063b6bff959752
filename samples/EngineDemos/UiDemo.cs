/*
 * Carries the live components made by UiDemoScene.Build to its caller, so a test can press, read
 * or change them without searching the scene. The references are required and init-only, so an
 * instance cannot be created with one left out or have one swapped later. Purchases is the
 * exception: the buy button's click listener raises it.
 */
using Garrow.Engine;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;

namespace Garrow.Samples.EngineDemos;

/// <summary>The objects of the widget demo, for tests and tools that drive it.</summary>
public sealed class UiDemo
{
    public required Canvas Canvas { get; init; }
    public required EventSystem EventSystem { get; init; }
    public required Image Panel { get; init; }
    public required Text Title { get; init; }
    public required RichText Rich { get; init; }
    public required Button BuyButton { get; init; }
    public required Button LockedButton { get; init; }
    public required Text CoinsLabel { get; init; }
    public required ToggleGroup Tabs { get; init; }
    /// <summary>
    /// In creation order, so index 1 is Staff.
    /// </summary>
    public required IReadOnlyList<Toggle> TabToggles { get; init; }
    public required Slider Volume { get; init; }
    public required Image Progress { get; init; }
    public required Image Cooldown { get; init; }
    public required InputField NameField { get; init; }
    public required ScrollRect List { get; init; }
    public required IReadOnlyList<Text> ListRows { get; init; }
    public required GridLayoutGroup Badges { get; init; }
    public required RawImage Preview { get; init; }

    /// <summary>Clicks of the buy button so far.</summary>
    public int Purchases { get; set; }
}
