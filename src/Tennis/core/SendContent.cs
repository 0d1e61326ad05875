using System.Collections.Generic;

namespace Tennis;

/// <summary>A statistics batch document as a typed model (the sender builds the same document as text).</summary>
public class SendContent
{
    public Content content = new();

    public class Content
    {
        public string projName = "";
        public List<LogObj> actions = new();
    }
}
