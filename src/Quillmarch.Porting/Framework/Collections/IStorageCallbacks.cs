namespace Vantorel.Collections;

/// <summary>Hooks a storable object answers: before its fields are stored in list form, and after they
/// were loaded. Save files hold the run-time collection itself, so the JSON format does not call them.</summary>
public interface IStorageCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
