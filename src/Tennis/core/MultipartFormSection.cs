/// <summary>One section of a multipart form: a named field, or a file when it has a file name.</summary>
public sealed class MultipartFormSection
{
    public MultipartFormSection(string name, byte[] data, string? fileName = null, string? contentType = null)
    {
        Name = name;
        Data = data;
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }

    public byte[] Data { get; }

    public string? FileName { get; }

    public string? ContentType { get; }
}
