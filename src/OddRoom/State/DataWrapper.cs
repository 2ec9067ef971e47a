namespace OddRoom.State;

/// <summary>The envelope of every save file: a JSON object whose only member "data" holds the record.</summary>
public sealed class DataWrapper<T>
{
    public T? data;

    public DataWrapper(T data) => this.data = data;

    private DataWrapper() { }
}
