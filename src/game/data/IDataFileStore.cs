/// <summary>What a save file needs of the data folder: reads bounded in size, keeping aside, whole atomic writes.</summary>
public interface IDataFileStore
{
    DataFileRead Read(string fileName, int maxBytes);

    /// <summary>Moves a file its owner can't parse out of the way; returns where it now is, for the log.</summary>
    string KeepAside(string fileName, string reason);

    /// <summary>False (logged by the store) when the file could not be written, or a damaged original is not yet safe.</summary>
    bool WriteWhole(string fileName, byte[] bytes, bool flush);
}

public enum DataFileStatus { Missing, Ok, Damaged }

public readonly record struct DataFileRead(DataFileStatus Status, byte[]? Bytes, string Reason);
