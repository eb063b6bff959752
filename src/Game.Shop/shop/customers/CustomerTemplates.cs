using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Navigation;
using Garrow.Engine.Storage;

namespace IdleGarrow.Shop;

/// <summary>
/// The customer templates at "Entities/Character/": a customer with its agent, a "Model" child carrying the sprite
/// rig and its animator, and a "FloatNode" child the tips hang from.
/// </summary>
public static class CustomerTemplates
{
    public static readonly IReadOnlyList<(string Name, string Rig)> Kinds =
    [
        ("Customer_Man", "Customer_Man"),
        ("Customer_Woman", "Customer_Woman"),
        ("Customer_Kid", "Customer_Kid"),
        ("CarEventCustomer", "Customer_Man"),
    ];

    /// <summary>World scale of a character model.</summary>
    public const float ModelScale = 0.42f;

    /// <summary>
    /// Characters draw above the furniture (whose pieces and parts use orders up to 8), so a customer or employee
    /// standing at a part is seen in front of it rather than hidden behind the counter.
    /// </summary>
    public const int CharacterSortingOrder = 10;

    private static readonly HostValue<Dictionary<string, RigData?>> rigsValue = HostValue.Made<Dictionary<string, RigData?>>(static () => new Dictionary<string, RigData?>(StringComparer.Ordinal));
    private static Dictionary<string, RigData?> rigs => rigsValue.Value;
    private static readonly HostValue<bool> spritesReadyValue = new();
    private static bool spritesReady { get => spritesReadyValue.Value; set => spritesReadyValue.Value = value; }

    public static void EnsureRegistered()
    {
        foreach (var (name, rig) in Kinds)
        {
            var path = CharacterSystem.CharacterTemplateRoot + name;
            if (!Templates.Exists(path))
                Templates.Register(path, go => Build(go, rig));
        }
    }

    private static void Build(GameObject root, string rigName)
    {
        root.AddComponent<NavAgent>().StoppingDistance = 0.02f;
        root.AddComponent<NavAgentLink>();
        var model = new GameObject(CharacterBase.ModelNodeName);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(ModelScale, ModelScale, 1f);
        var rig = model.AddComponent<SpriteRig>();
        rig.Data = Rig(rigName);
        rig.SortingOrder = CharacterSortingOrder;
        model.AddComponent<Animator>();
        model.AddComponent<RigAnimatorLink>();
        var floatNode = new GameObject(CustomerController.FloatNodeName);
        floatNode.Transform.SetParent(root.Transform, worldPositionStays: false);
        floatNode.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<CustomerController>();
    }

    private static RigData? Rig(string name)
    {
        if (!spritesReady)
        {
            spritesReady = true;
            CharacterArt.UseAsRigSprites();
        }
        if (rigs.TryGetValue(name, out var data))
            return data;
        var path = AppStorage.FindContentFile("rigs/" + name + ".json");
        if (path is null)
            Log.Error("rig " + name + " is missing from the content; the customer is drawn without it");
        return rigs[name] = path is null ? null : SpriteRig.LoadFile(path);
    }
}
