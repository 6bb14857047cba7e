namespace BlockDuo.Core;

/// <summary>Something on the scene that is ticked every frame and told of focus changes.</summary>
public interface ISceneComponent
{
    void Update(float dt);
    void OnFocus(bool focused);
}
