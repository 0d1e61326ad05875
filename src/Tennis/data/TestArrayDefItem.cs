/// <summary>A row of the test table.</summary>
public class TestArrayDefItem
{
    public int id;
    public string note = "";
    public string name = "";
    public int value;
}
