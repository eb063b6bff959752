using System.Reflection;
using Garrow.Engine;
using Garrow.Engine.Hosting;

namespace Garrow.Desktop.Dev;

/// <summary>The start-up classes <c>--entry</c> picks from by full or short name: the host's, the engine's, the game's, the developer assembly's and the samples'.</summary>
internal static class DeveloperEntries
{
    /// <summary>The assemblies loaded by name besides this host, the shared host and the engine.</summary>
    internal static readonly string[] EntryAssemblyNames = ["Garrow.Game", "Garrow.Game.Dev", "Garrow.Samples"];

    /// <summary>The class named <paramref name="name"/> (full or short), made with its parameterless constructor, or null.</summary>
    internal static IGameEntry? Find(string name)
    {
        var assemblies = new List<Assembly> { typeof(DeveloperEntries).Assembly, typeof(DesktopHost).Assembly, typeof(IGameEntry).Assembly };
        foreach (var assemblyName in EntryAssemblyNames)
        {
            try
            {
                assemblies.Add(Assembly.Load(assemblyName));
            }
            catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
            {
                Log.Warning($"{assemblyName} not loadable ({e.Message})");
            }
        }
        foreach (var t in assemblies.SelectMany(DesktopHost.EntryTypes))
        {
            if (t.FullName == name || t.Name == name)
                return (IGameEntry)Activator.CreateInstance(t)!;
        }
        return null;
    }
}
