/*
 * Turns one weapon show info row into an object of its own: the constructor copies the plain
 * values across and runs the two offset texts through ParsePoint, so readers get vectors without
 * parsing again. Every member stays writable, and setting one changes this copy only, not the
 * table row. A malformed offset does not throw but yields zeros.
 */
using System.Globalization;
using System.Numerics;

namespace IdleGarrow.Tables;

/// <summary>Display and attack data of one shop-floor weapon, copied from its weapon show info row.</summary>
public sealed class WeaponInfo
{
    public string audioEvent;
    public string hitAudioEvent;
    public string shootEffect;
    public string hitEffect;
    public float attackDelay;
    public float bulletDelay;
    public float hurtDelay;
    public int damage;
    public float aoeRange;
    public int aoeMaxNumber;
    public int damageOffset;
    public float attackInterval;
    public string bulletId;

    public WeaponInfo(WeaponShowInfoTemplate row)
    {
        audioEvent = row.audioEvent;
        hitAudioEvent = row.hitAudioEvent;
        shootEffect = row.shootEffect;
        hitEffect = row.hitEffect;
        effectPointFix = ParsePoint(row.effectPointFix);
        attackDelay = row.attackDelay;
        bulletDelay = row.bulletDelay;
        hurtDelay = row.hurtDelay;
        damage = row.damage;
        aoeRange = row.aoeRange;
        aoeMaxNumber = row.aoeMaxNumber;
        damageOffset = row.damageOffset;
        attackRange = row.attackRange;
        attackInterval = row.attackInterval;
        bulletId = row.bulletId;
        hitPointFix = ParsePoint(row.hitPointFix);
        attackRepeat = row.attackRepeat;
        repeatIntvl = row.repeatIntvl;
        hand = row.hand;
        animationName = row.animationName;
    }

#pragma warning disable IDE1006 // these keep the names their readers use
    public Vector3 effectPointFix { get; set; }

    public float attackRange { get; set; }

    public Vector3 hitPointFix { get; set; }

    public int attackRepeat { get; set; }

    public float repeatIntvl { get; set; }

    public int hand { get; set; }

    public string animationName { get; set; }
#pragma warning restore IDE1006

    /// <summary>"x,y" as a point with z = 0; missing or malformed parts are 0.</summary>
    public static Vector3 ParsePoint(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return Vector3.Zero;
        var parts = text.Split(',');
        // The result of TryParse is ignored on purpose of the zero rule: a failed parse sets its
        // out value to 0, so "abc,2" gives (0, 2, 0). The invariant culture keeps "1.5" readable
        // on systems whose decimal sign is a comma.
        float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x);
        var y = 0f;
        // "3" has no second part and gives (3, 0, 0); in "1.5,-2,7" the third part is ignored,
        // giving (1.5, -2, 0).
        if (parts.Length > 1)
            float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out y);
        return new Vector3(x, y, 0f);
    }
}
