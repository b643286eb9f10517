using System.Collections;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// A rotating door: turns steadily, stops for <see cref="tiempoPausa"/> seconds at each quarter
/// turn, and is open (open sprite, collider off) only while it stands still.
/// </summary>
[RequireComponent(typeof(BoxCollider2D))]
[RequireComponent(typeof(SpriteRenderer))]
public sealed class GirarObjeto : Component
{
    /// <summary>Turning speed, degrees per second.</summary>
    public float velocidadRotacion = 100f;
    /// <summary>True turns the positive way (counter-clockwise), false the negative way.</summary>
    public bool girarDerecha = true;
    /// <summary>Seconds of each stop.</summary>
    public float tiempoPausa = 5f;
    public bool enPausa;
    /// <summary>The stop angles, in the order they are searched.</summary>
    public readonly List<float> angulosClave = new() { 90f, 180f, 270f, 360f };
    /// <summary>The angle of the last stop; -1 before the first.</summary>
    public float ultimoAnguloPausado = -1f;
    public BoxCollider2D? boxCollider2D;
    public SpriteRenderer? spriteRenderer;
    [Required] public Sprite? spritePuertaAbierta;
    [Required] public Sprite? spritePuertaCerrada;
    /// <summary>The angle the running stop holds the door at.</summary>
    float anguloDestino;
    readonly Sequence detenerEnAngulo;

    public GirarObjeto() { detenerEnAngulo = new(DetenerEnAngulo); }

    protected override void Start()
    {
        boxCollider2D = GetComponent<BoxCollider2D>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (enPausa) return;

        float giro = velocidadRotacion * Time.deltaTime * (girarDerecha ? 1f : -1f);
        transform.rotation *= Rotations.AboutZ(giro);

        float anguloActual = transform.eulerAngles.Z % 360f;
        float redondeado = MathF.Round(anguloActual, MidpointRounding.ToEven);
        float anguloObjetivo = ObtenerAnguloMasCercano(redondeado);

        if (MathF.Abs(redondeado - anguloObjetivo) <= 1f && anguloObjetivo != ultimoAnguloPausado)
        {
            anguloDestino = anguloObjetivo;
            StartCoroutine(detenerEnAngulo);
        }
    }

    float ObtenerAnguloMasCercano(float anguloActual)
    {
        float masCercano = angulosClave[0];
        float menorDiferencia = MathF.Abs(anguloActual - masCercano);
        for (int i = 1; i < angulosClave.Count; i++)
        {
            float diferencia = MathF.Abs(anguloActual - angulosClave[i]);
            if (diferencia < menorDiferencia)
            {
                menorDiferencia = diferencia;
                masCercano = angulosClave[i];
            }
        }
        return masCercano;
    }

    IEnumerator DetenerEnAngulo()
    {
        enPausa = true;
        boxCollider2D!.enabled = false;
        spriteRenderer!.sprite = spritePuertaAbierta;

        var e = transform.eulerAngles;
        transform.eulerAngles = new System.Numerics.Vector3(e.X, e.Y, anguloDestino);
        ultimoAnguloPausado = anguloDestino;

        yield return Wait(tiempoPausa);

        enPausa = false;
        boxCollider2D.enabled = true;
        spriteRenderer.sprite = spritePuertaCerrada;
    }
}
