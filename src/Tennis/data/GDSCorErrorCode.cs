/// <summary>Error codes of the table loader's remote download steps (kept; nothing raises them).</summary>
public static class GDSCorErrorCode
{
    public const int DOWNLOAD_VERSION_CFG = 1;
    public const int PARSE_VERSION_CFG = 2;
    public const int DOWNLOAD_CSV_FILE = 3;
}
