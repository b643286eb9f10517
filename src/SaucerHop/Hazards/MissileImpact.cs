using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// What both missile kinds do when they hit something that stops them: they explode where they
/// are (sound and burst) and go, taking a cracked or secret block with them.
/// </summary>
static class MissileImpact
{
    /// <summary>Ground and the like: the explosion, and the missile is gone.</summary>
    public static void Explode(Component missile, Template sonidoCollision, Template particulasCollision)
    {
        Explosion(missile, sonidoCollision, particulasCollision);
        missile.Destroy(missile.sceneObject);
    }

    /// <summary>A cracked block breaks (switched off) with the explosion.</summary>
    public static void BreakCrack(Component missile, SceneObject grieta, Template sonidoCollision, Template particulasCollision)
    {
        Explosion(missile, sonidoCollision, particulasCollision);
        grieta.SetActive(false);
        missile.Destroy(missile.sceneObject);
    }

    /// <summary>A secret block breaks with its own sound and a burst where it stood.</summary>
    public static void BreakSecret(Component missile, SceneObject secreto, Template sonidoCollision, Template sonidoSecrect, Template particulasCollision)
    {
        var t = missile.transform;
        missile.Instantiate(sonidoCollision, t.position, t.rotation);
        missile.Instantiate(sonidoSecrect, t.position, t.rotation);
        missile.Instantiate(particulasCollision, t.position, t.rotation);
        missile.Instantiate(particulasCollision, secreto.transform.position, secreto.transform.rotation);
        secreto.SetActive(false);
        missile.Destroy(missile.sceneObject);
    }

    static void Explosion(Component missile, Template sonidoCollision, Template particulasCollision)
    {
        var t = missile.transform;
        missile.Instantiate(sonidoCollision, t.position, t.rotation);
        missile.Instantiate(particulasCollision, t.position, t.rotation);
    }
}
