using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop;

// Crashes: counting the death, shaking the camera, pausing input and handing the ship to the
// checkpoints, which put it back at the respawn point.
public partial class Nave
{
    /// <summary>Seconds of the input pause after a crash.</summary>
    static readonly WaitForSeconds RespawnPause = new(0.5f);
    readonly Sequence respawn;

    protected override void OnCollisionEnter(Collision2D collision)
    {
        var otherTag = collision.sceneObject.tag;
        if (otherTag == Names.Tags.Suelo || otherTag == Names.Tags.Secreto || otherTag == Names.Tags.Grieta || otherTag == Names.Tags.Cabeza)
        {
            ResetHorizontalMovement();
            ChocaSuelo();
        }
    }

    /// <summary>The ship dies: from a deadly contact, or from a missile that hits it.</summary>
    public void ChocaSuelo()
    {
        ResetHorizontalMovement();

        if (!toqueNuevoSpawn)
        {
            seguirContando = false;
            if (textoCronometro != null)
                tiempoTranscurrido = 0f;
            if (laNaveReaparece)
                recogioNave = false;
        }

        if (activadorDeBoss != null)
        {
            activadorDeBoss.SetActive(true);
            animatorBoss!.Play(scriptCheckPoint!.toqueSpawnNivel5 ? Names.States.Nivel5IdleNuevoSpawn : Names.States.Idle);
        }

        deathsAd += 1f;
        camaraScript!.StartShake(0.1f, 0.2f);
        StartCoroutine(respawn);

        if (animatorCalavera != null)
            animatorCalavera.Play(Names.States.CalaveraEnojada);

        if (textoDeaths != null)
        {
            deaths += 1f;
            textoDeaths.text = FormatNumber(deaths);
        }

        Prefs.SetFloat("deathsDeAd", deathsAd);
        controladorDatosJuegoScript!.GuardarDatosDeaths();

        // The ship carries no trail, so nothing needs switching back on a second later.
        Instantiate(soundDeathPrefab!, transform.position, transform.rotation);
        Instantiate(particlePrefab!, transform.position);

        scriptCheckPoint!.ActualizarVidas();

        puedeDisparar = false;
        ShowMissileDots(false);

        for (int i = 0; i < objetosAReactivar.Count; i++)
            if (objetosAReactivar[i] != null) objetosAReactivar[i].SetActive(false);
        for (int i = 0; i < objetosADesactivar.Count; i++)
            if (objetosADesactivar[i] != null) objetosADesactivar[i].SetActive(false);

        if (metaFalso != null)
            MetaFalsoAnimator().Play(Names.States.MetaIdle);

        if (bloquesGrieta.Count > 0)
            ActivarGrietas();
    }

    IEnumerator Respawn()
    {
        inputActivo = false;
        yield return RespawnPause;
        inputActivo = true;
    }

    /// <summary>The fake goal's animator, looked up the first time it is needed (a crash must not search for it).</summary>
    Animator MetaFalsoAnimator()
    {
        if (animatorMetaFalso == null || animatorMetaFalso.sceneObject != metaFalso) animatorMetaFalso = metaFalso!.GetComponent<Animator>();
        return animatorMetaFalso!;
    }
    Animator? animatorMetaFalso;

    /// <summary>Switches the cracked and secret blocks found at set-up back on.</summary>
    public void ActivarGrietas()
    {
        for (int i = 0; i < bloquesGrieta.Count; i++)
            bloquesGrieta[i].SetActive(true);
        for (int i = 0; i < bloquesSecretos.Count; i++)
            bloquesSecretos[i].SetActive(true);
    }

    /// <summary>Stops the ship and restores its starting rotation; the checkpoints move it.</summary>
    public void ResetNavePosition()
    {
        rb!.velocity = Vector2.Zero;
        transform.rotation = originalRotation;
    }
}
