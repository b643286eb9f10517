/*
 * Holds string constants in three nested classes, one each for tags, animation states and scenes,
 * and each class is marked with the ContentNames kind its strings belong to. The kind matters
 * because the same text can occur in two classes: "Nivel 1" is both a state and a scene. Some tags
 * also name, through TagCarries, the component types that go with them. There is no logic or state
 * here; other code uses the constants directly, as the progress store does to find the player and
 * Program does to choose the first scene. A changed value must be changed in the content too.
 */
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The game's names, in one place: the tags its content carries and its code compares, the
/// animation states its code plays, and its scene names. Content is checked against them: a tag
/// that is not declared here is a content error.
/// </summary>
public static class Names
{
    /// <summary>Every tag the game knows (the engine adds "Untagged" and "MainCamera").</summary>
    [ContentNames(NameKind.Tags)]
    public static class Tags
    {
        /// <summary>
        /// ControladorDatosJuego.Awake finds the player by this tag and then asks that object for
        /// its Nave. Without a tagged object the record still loads, but no death count reaches a
        /// ship, and saves of deaths, times and spawn points return early.
        /// </summary>
        [TagCarries(typeof(Nave))] public const string Player = "Player";
        [TagCarries(typeof(ControladorDatosJuego))] public const string ControladorDatos = "ControladorDatos";
        public const string Suelo = "Suelo";
        public const string SueloCheckpoint = "SueloCheckpoint";
        /// <summary>
        /// Lists two component types, where the other TagCarries tags list one.
        /// </summary>
        [TagCarries(typeof(SpriteRenderer), typeof(BoxCollider2D))] public const string Secreto = "Secreto";
        public const string Grieta = "Grieta";
        public const string Cabeza = "Cabeza";
        public const string BullMisil = "BullMisil";
        public const string Finish = "Finish";
        [TagCarries(typeof(Acelerador))] public const string Velocidad = "Velocidad";
        public const string Boss = "Boss";
        public const string BossFinal = "BossFinal";
        public const string ActivadorMiniatura = "ActivadorMiniatura";
        public const string ActivadorInvertidor = "ActivadorInvertidor";
        public const string Invertidor = "Invertidor";
        public const string Misil = "Misil";
        public const string MisilHelice = "MisilHelice";
        public const string MisilDeUnaVez = "MisilDeUnaVez";
        public const string CheckPoint = "CheckPoint";
        public const string NuevoSpawn = "NuevoSpawn";
        public const string NuevoSpawn2 = "NuevoSpawn2";
        public const string NuevoSpawnNivel5 = "NuevoSpawnNivel5";
        public const string Punto1 = "Punto1";
        public const string Punto2 = "Punto2";
        public const string Punto3 = "Punto3";
    }

    /// <summary>Animation states that the game's code plays by name.</summary>
    [ContentNames(NameKind.States)]
    public static class States
    {
        // Screen transition
        public const string NextLevelOpen = "NextLevelOpen";
        public const string NextLevel = "NextLevel";

        // Skull
        public const string CalaveraEnojada = "CalaveraEnojada";

        // Goal and fake goal
        public const string MetaIdle = "MetaIdle";
        public const string MetaActivado = "MetaActivado";
        public const string MetaEsconde = "MetaEsconde";
        public const string MetaDesactivado = "MetaDesactivado";

        // Laser
        public const string Laser = "Laser";

        // Tutorial hint and story panel
        public const string ComoJugarSaltar = "ComoJugarSaltar";
        /// <summary>
        /// The lower-case "j" differs from ComoJugarSaltar above; the value is matched as text, so
        /// tidying the spelling here alone would break the match with the content.
        /// </summary>
        public const string ComojugarDesaparecer = "ComojugarDesaparecer";
        public const string Historia2 = "Historia2";

        // Robot boss
        public const string Idle = "Idle";
        /// <summary>
        /// From here on, most values contain spaces that their identifiers cannot, so nameof would
        /// give the wrong text: Nivel1Idle stands for "Nivel 1 Idle".
        /// </summary>
        public const string Nivel1Idle = "Nivel 1 Idle";
        /// <summary>
        /// Same text as Scenes.Nivel1 but a different kind of name; use the constant of the class
        /// that fits the call, so that one can change without the other.
        /// </summary>
        public const string Nivel1 = "Nivel 1";
        public const string Nivel2 = "Nivel 2";
        public const string Nivel3 = "Nivel 3";
        public const string Nivel4 = "Nivel 4";
        public const string Nivel5 = "Nivel 5";
        public const string Nivel5SegundaRonda = "Nivel 5 Segunda Ronda";
        public const string Nivel5IdleNuevoSpawn = "Nivel 5 Idle Nuevo Spawn";
        public const string Nivel1Golpeado = "Nivel 1 Golpeado";
        public const string Nivel2Golpeado = "Nivel 2 Golpeado";
        public const string Nivel3Golpeado = "Nivel 3 Golpeado";
        public const string Nivel4Golpeado = "Nivel 4 Golpeado";
        public const string Nivel5Golpeado = "Nivel 5 Golpeado";
        /// <summary>
        /// The plain "Nivel n" states stop at 5, while the "Golpeado" ones run on to 10.
        /// </summary>
        public const string Nivel6Golpeado = "Nivel 6 Golpeado";
        public const string Nivel7Golpeado = "Nivel 7 Golpeado";
        public const string Nivel8Golpeado = "Nivel 8 Golpeado";
        public const string Nivel9Golpeado = "Nivel 9 Golpeado";
        public const string Nivel10Golpeado = "Nivel 10 Golpeado";
        public const string Nivel1AttackPreFinal = "Nivel 1 Attack Pre Final";
        public const string Nivel3Attack2 = "Nivel 3 Attack 2";
    }

    /// <summary>The game's scenes.</summary>
    [ContentNames(NameKind.Scenes)]
    public static class Scenes
    {
        /// <summary>The intro screen: the first scene of the program.</summary>
        public const string Inicio = "Inicio";
        public const string PantallaDeCarga = "PantallaDeCarga";
        /// <summary>
        /// Program uses this both as the second choice of first scene, after Inicio, and as the
        /// host menu's menuScene.
        /// </summary>
        public const string Menu = "Menu";
        public const string Historia1 = "Historia1";
        public const string Historia2 = "Historia2";
        /// <summary>
        /// Program.IsLevel recognises levels by the prefix "Nivel " with its space, compared
        /// ordinally, so "Nivel 1" can be paused and "Menu" or "Historia1" cannot. The number is
        /// not parsed from the name: the progress store takes it from nivelActualParaElBoss.
        /// </summary>
        public const string Nivel1 = "Nivel 1";
        public const string Nivel2 = "Nivel 2";
        public const string Nivel3 = "Nivel 3";
        public const string Nivel4 = "Nivel 4";
        public const string Nivel5 = "Nivel 5";
        public const string Nivel6 = "Nivel 6";
        public const string Nivel7 = "Nivel 7";
        public const string Nivel8 = "Nivel 8";
        public const string Nivel9 = "Nivel 9";
        public const string Nivel10 = "Nivel 10";
    }
}
