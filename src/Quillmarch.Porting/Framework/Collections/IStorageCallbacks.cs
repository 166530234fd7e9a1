namespace Vantorel.Collections;

/// <summary>Hooks a storable object answers: before its fields are stored, and after they were loaded.
/// The save serializer calls them; Newtonsoft.Json calls them through its serialisation callbacks.</summary>
public interface IStorageCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
