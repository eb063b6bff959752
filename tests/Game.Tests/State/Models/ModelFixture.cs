using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State.Models;

/// <summary>A container with the save data system and the models a test registers, each starting from a new record.</summary>
internal sealed class ModelFixture : IDisposable
{
    private readonly StateHarness harness = new();

    public ModelFixture()
    {
        harness.RegisterSaveSystem();
    }

    public Architecture Container => harness.Container;

    /// <summary>The headless engine the container's objects live in.</summary>
    public Garrow.Engine.Hosting.HeadlessHost Engine => harness.Host;

    public T Add<T>(T model) where T : class, IModel
    {
        Container.RegisterModel(model);
        return model;
    }

    /// <summary>The events of one type the container sends from now on.</summary>
    public List<TEvent> Record<TEvent>()
    {
        var list = new List<TEvent>();
        Container.RegisterEvent<TEvent>(list.Add);
        return list;
    }

    public void Dispose()
    {
        harness.Dispose();
    }
}
