using Garrow.Engine;

namespace Keelwork;

public static class ObjectExtension
{
    /// <summary>Keeps the scene object alive across scene loads and returns it.</summary>
    public static GameObject DontDestroyOnLoad(this GameObject go)
    {
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }
}
