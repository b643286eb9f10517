namespace SaucerHop.Platform;

/// <summary>
/// On a tag constant of a <see cref="ContentNamesAttribute"/> class: every object with that tag
/// carries components of these types, because the game takes them from whatever it meets with
/// the tag (the ship under "Player", the speed lane's <c>Acelerador</c> under "Velocidad").
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TagCarriesAttribute(params Type[] types) : Attribute
{
    public Type[] types { get; } = types;
}
