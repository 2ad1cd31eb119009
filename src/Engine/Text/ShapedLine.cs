namespace Shatterfield.Engine.Text;

/// <summary>One laid-out line: its runs, left to right, and its width.</summary>
internal struct ShapedLine
{
    public int FirstRun;
    public int RunCount;
    public float Width;
    /// <summary>First and past-the-last UTF-16 index of the line's text.</summary>
    public int TextStart;
    public int TextEnd;
}
