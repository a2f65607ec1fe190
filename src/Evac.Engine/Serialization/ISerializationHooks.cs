namespace Evac.Engine;

/// <summary>Lets a record prepare its fields before the JSON serialiser writes it, and rebuild derived state after it was read.</summary>
public interface ISerializationHooks
{
    /// <summary>Called on the record just before its fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called on the record just after all its fields were read.</summary>
    void OnAfterDeserialize();
}
