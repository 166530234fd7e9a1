namespace Vantorel.GameInstance;

/// <summary>Told at the start of a scene teardown.</summary>
public interface IPreSceneTearDownListener
{
    void PreSceneTearDown();
}
