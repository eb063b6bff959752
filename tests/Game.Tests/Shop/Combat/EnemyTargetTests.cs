/*
 * Checks which enemies may pick a fighting customer: those of the area at the captured index and
 * those of event areas, which have negative indices. The captured index goes into CharacterModel,
 * while the harness floor has its own area index, so an enemy can be spawned in an area that is
 * not the model's current one.
 */
using System.Numerics;
using IdleGarrow.Shop;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Shop.Combat;

public class EnemyTargetTests
{
    [Theory]
    // (the enemy's area, the captured-area index, whether it may look for customers)
    [InlineData(-1, 0, true)]
    [InlineData(-1, 3, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(0, 1, false)]
    public void Only_enemies_of_the_area_under_attack_or_of_an_event_area_pick_customers(int areaIndex, int captured, bool finds)
    {
        using var h = new CombatHarness();
        var model = new CharacterModel();
        h.Architecture.RegisterModel(model);
        var characters = new CharacterSystem();
        h.Architecture.RegisterSystem(characters);
        model.ChangeCurrentAreaIndex(captured);
        var area = h.Area(areaIndex, 0f, (0, 1, "z"));
        // Follows the enemy's area, not the captured index, so the area has its enemy even in the
        // rows that expect no customer. Event areas use 0 here and get their enemy from
        // ForceGenerateEnemy.
        h.Floor.AreaIndex = areaIndex < 0 ? 0 : areaIndex;
        h.Start(area);
        if (areaIndex < 0)
            h.System.ForceGenerateEnemy();
        var enemy = CombatHarness.Enemies(area).Single();
        var near = new TestFighter(new Vector3(1, 0, 0));
        // Closer than the other but dead at 0 hp, so it must be skipped. With the radius of 0.9
        // below it is the only one in reach, and the answer must be null.
        var nearer = new TestFighter(new Vector3(0.5f, 0, 0), hp: 0);
        characters.AddFightCustomer(near);
        characters.AddFightCustomer(nearer);

        Assert.Equal(finds ? near : null, characters.EnemyCheckCustomer(enemy, 5f));
        Assert.Null(characters.EnemyCheckCustomer(enemy, 0.9f));
    }
}
