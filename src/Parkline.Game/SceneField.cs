namespace Parkline.Game;

/// <summary>A designer-set field a handler needs; unset, the handler ends at that step.</summary>
internal static class SceneField
{
    public static T Req<T>(T? value, string owner, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{owner}.{field} is not set");
}
