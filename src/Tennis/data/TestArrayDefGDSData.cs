/// <summary>The test table ("testdef"); loaded and read by nothing.</summary>
public class TestArrayDefGDSData : BaseArrayGDSData<TestArrayDefItem>
{
    public TestArrayDefGDSData(TestArrayDefItem[] items) : base(items)
    {
    }
}
