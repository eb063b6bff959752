namespace IdleGarrow.Tables;

public static partial class ContentChecker
{
    private sealed partial class Checker
    {
        /// <summary>
        /// The zombie rows: a template name, hit points and a speed, and a weapon the fight can read (a show-info
        /// row, or an idle equipment whose show-info row exists).
        /// </summary>
        private void CheckEnemies()
        {
            foreach (EnemyTemplate row in Rows("Enemy"))
            {
                var where = "Enemy row " + row.key;
                if (row.prefabName.Length == 0)
                    Fail(where + ": prefabName is empty");
                if (row.healthPoint < 1)
                    Fail(where + ": healthPoint must be at least 1");
                if (row.moveSpeed <= 0f)
                    Fail(where + ": moveSpeed must be above 0");
                if (row.defaultWeaponId.Length > 0)
                    Require("WeaponShowInfo", row.defaultWeaponId, where + " defaultWeaponId");
                else if (row.weapon.Length > 0)
                {
                    if (Rows("IdleEquipment").FirstOrDefault(r => r.GetKey() == row.weapon) is IdleEquipmentTemplate e)
                        Require("WeaponShowInfo", e.weaponShowInfo, where + " weapon " + row.weapon);
                    else
                        Fail(where + ": weapon " + row.weapon + " is no idle equipment");
                }
            }
        }
    }
}
