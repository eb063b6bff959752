namespace IdleGarrow.Shop;

/// <summary>
/// The rules a level scene's enemy areas must keep, so a bad scene fails the content build instead of leaving an
/// area that never clears: every point lists enemies the enemy table knows, no group is empty, and each capture
/// index appears once.
/// </summary>
public static class EnemyAreaRules
{
    public static List<string> Check(string scene, IReadOnlyList<EnemyAreaController> areas, Func<string, bool> knownEnemy)
    {
        var problems = new List<string>();
        var indices = new HashSet<int>();
        foreach (var area in areas)
        {
            var where = scene + " area " + area.index;
            if (area.index >= 0 && !indices.Add(area.index))
                problems.Add(where + ": the capture index is used twice");
            if (area.groupList.Count == 0)
                problems.Add(where + ": the area has no group");
            for (var g = 0; g < area.groupList.Count; g++)
            {
                var group = area.groupList[g];
                if (group.enemyPointControllers.Count == 0)
                    problems.Add(where + " group " + g + ": the group has no point");
                for (var p = 0; p < group.enemyPointControllers.Count; p++)
                {
                    var point = group.enemyPointControllers[p];
                    if (point.enemyIdList.Count == 0)
                        problems.Add(where + " group " + g + " point " + p + ": the point lists no enemy");
                    foreach (var id in point.enemyIdList)
                        if (!knownEnemy(id))
                            problems.Add(where + " group " + g + " point " + p + ": enemy " + id + " is not in the enemy table");
                }
            }
        }
        return problems;
    }
}
