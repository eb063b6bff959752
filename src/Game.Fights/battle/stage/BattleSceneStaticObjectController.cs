using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;

using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The battle stage object: its camera, the background layers and the loop line, and every anchor where the fighters,
/// pets, vehicles and treasure guards stand and move. All fields are set in the stage's scene document.
/// </summary>
public sealed class BattleSceneStaticObjectController : Component
{
    public Camera? currentCamera;
    public BackgroundMoveInfo closeBackgroundMoveInfo = new();
    public List<BackgroundMoveInfo> otherBackgroundMoveInfoList = [];
    public Transform? loopLinePoint;
    public Transform? zombieTargetPoint;
    public Transform? actorGeneratePoint;
    public Transform? actorPetGeneratePoint;
    public Transform? actorVehiclesGeneratePoint;
    public Transform? enemyGeneratePoint;
    public Transform? enemyPetGeneratePoint;
    public Transform? actorAttackPoint;
    public Transform? enemyAttackPoint;
    public Transform? treasurePetTargetPoint;
    public Transform? treasureVehiclesTargetPoint;
    public Transform? treasureTargetPoint;
    public Transform? treasureGeneratePoint;
    public bool useTestOffset;
    public Vector2 shootOffset;
    public Vector2 hitOffset;

    private bool layersReady;

    protected override void Awake() => InitLayers();

    /// <summary>Every far layer in list order, then the near layer (once).</summary>
    public void InitLayers()
    {
        if (layersReady)
            return;
        layersReady = true;
        foreach (var layer in otherBackgroundMoveInfoList)
            layer.Init();
        closeBackgroundMoveInfo.Init();
    }

    /// <summary>The names of the anchors the stage lacks (a stage document must set every one).</summary>
    public IReadOnlyList<string> MissingAnchors()
    {
        var missing = new List<string>();
        void Check(object? v, string name)
        {
            if (v is null)
                missing.Add(name);
        }
        Check(currentCamera, nameof(currentCamera));
        Check(loopLinePoint, nameof(loopLinePoint));
        Check(zombieTargetPoint, nameof(zombieTargetPoint));
        Check(actorGeneratePoint, nameof(actorGeneratePoint));
        Check(actorPetGeneratePoint, nameof(actorPetGeneratePoint));
        Check(actorVehiclesGeneratePoint, nameof(actorVehiclesGeneratePoint));
        Check(enemyGeneratePoint, nameof(enemyGeneratePoint));
        Check(enemyPetGeneratePoint, nameof(enemyPetGeneratePoint));
        Check(actorAttackPoint, nameof(actorAttackPoint));
        Check(enemyAttackPoint, nameof(enemyAttackPoint));
        Check(treasurePetTargetPoint, nameof(treasurePetTargetPoint));
        Check(treasureVehiclesTargetPoint, nameof(treasureVehiclesTargetPoint));
        Check(treasureTargetPoint, nameof(treasureTargetPoint));
        Check(treasureGeneratePoint, nameof(treasureGeneratePoint));
        return missing;
    }
}
