/*
 * Checks how game objects and components are looked up in a small tree, and how a message sent by
 * method name reaches components. The lookup tests build the same tree, in which one leaf is
 * inactive, and compare searches that skip it with searches that see it. Each test makes its own
 * HeadlessHost before any game object, because objects join the current host's runtime.
 */
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Core;

public class FindAndMessageTests
{
    private sealed class Shop : Component
    {
        /// <summary>
        /// Records calls in order, so a test can check the sequence and the argument as well as the
        /// count.
        /// </summary>
        public readonly List<string> Got = new();
        private void OnCoins(int amount) => Got.Add($"coins {amount}");
        public void Refresh() => Got.Add("refresh");
    }

    private sealed class Banner : Component
    {
        public int Refreshed;
        public void Refresh() => Refreshed++;
    }

    /// <summary>
    /// Builds Canvas/Panel with the children Title and Hidden, in that order. Both leaves carry the
    /// tag Label, so only the active state tells them apart in a tag search.
    /// </summary>
    private static (GameObject Canvas, GameObject Title, GameObject Hidden) BuildTree()
    {
        var canvas = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var title = new GameObject("Title") { Tag = "Label" };
        title.Transform.SetParent(panel.Transform);
        var hidden = new GameObject("Hidden") { Tag = "Label" };
        hidden.Transform.SetParent(panel.Transform);
        hidden.SetActive(false);
        return (canvas, title, hidden);
    }

    [Theory]
    [InlineData("Title", "Canvas/Panel/Title")]
    [InlineData("Canvas/Panel/Title", "Canvas/Panel/Title")]
    [InlineData("Panel", "Canvas/Panel")]
    [InlineData("Hidden", null)] // global finds see active objects only
    [InlineData("Canvas/Panel/Hidden", null)]
    [InlineData("Canvas/Nope", null)]
    [InlineData("Nope", null)]
    public void FindLooksUpActiveObjectsByNameOrPath(string query, string? expectedPath)
    {
        using var host = new HeadlessHost();
        BuildTree();
        // A failed find gives null, which the null-conditional call passes on to match the null in
        // the data rows.
        Assert.Equal(expectedPath, GameObject.Find(query)?.Transform.GetPath());
    }

    [Fact]
    public void TransformFindSeesInactiveChildrenAndTagsFindOnlyActiveOnes()
    {
        using var host = new HeadlessHost();
        var (canvas, title, hidden) = BuildTree();
        // The path is relative to the canvas, so it starts at Panel, unlike the global paths
        // above.
        Assert.Same(hidden.Transform, canvas.Transform.Find("Panel/Hidden"));
        Assert.Equal([title], GameObject.FindGameObjectsWithTag("Label"));
        // Hidden was parented second and so has index 1: being inactive does not take it out of
        // the sibling order.
        Assert.Equal(1, hidden.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ComponentsAreFoundOnSelfChildrenAndParentsWithInactiveOnesWhenAsked()
    {
        using var host = new HeadlessHost();
        var (canvas, title, hidden) = BuildTree();
        var banner = hidden.AddComponent<Banner>();
        var shop = canvas.AddComponent<Shop>();
        // The only Banner sits on the inactive leaf, so the default search finds none and the flag
        // alone changes the result.
        Assert.Null(canvas.GetComponentInChildren<Banner>());
        Assert.Same(banner, canvas.GetComponentInChildren<Banner>(includeInactive: true));
        // The shop is two levels up from the title, past a panel that has none.
        Assert.Same(shop, title.GetComponentInParent<Shop>());
        Assert.Same(shop, hidden.GetComponentInParent<Shop>(includeInactive: true));
        Assert.Empty(canvas.GetComponentsInChildren<Banner>());
        Assert.Single(canvas.GetComponentsInChildren<Banner>(includeInactive: true));
    }

    [Fact]
    public void SendMessageCallsTheMethodOnEveryComponentThatHasIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shop");
        var shop = go.AddComponent<Shop>();
        var banner = go.AddComponent<Banner>();
        // The result is the number of components reached: both have Refresh, Shop alone has
        // OnCoins, and an unknown name gives 0 without throwing.
        Assert.Equal(2, go.SendMessage("Refresh"));
        Assert.Equal(1, go.SendMessage("OnCoins", 5)); // private methods count
        Assert.Equal(0, go.SendMessage("Missing"));
        Assert.Equal(["refresh", "coins 5"], shop.Got);
        Assert.Equal(1, banner.Refreshed);
    }
}
