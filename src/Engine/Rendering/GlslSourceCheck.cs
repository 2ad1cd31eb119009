/*
 * Rejects a shader source by plain text tests, cheapest first, and then by one walk over its
 * characters. The walk steps over comments and keeps a stack of open brackets with the line each
 * was opened on. Checking stops at the first problem, so a failure carries one message, and a pass
 * leaves the error empty.
 */
namespace Shatterfield.Engine.Rendering;

/// <summary>
/// The checks a shader source must pass without a GPU: a #version line, a main function and balanced
/// brackets outside comments. The GPU compile finds the rest; this catches truncated or garbled files.
/// </summary>
public static class GlslSourceCheck
{
    public static bool Check(string source, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(source))
        {
            error = "the source is empty";
            return false;
        }
        if (!source.TrimStart().StartsWith("#version", StringComparison.Ordinal))
        {
            error = "the first line must be a #version directive";
            return false;
        }
        if (!source.Contains("void main", StringComparison.Ordinal))
        {
            error = "there is no main function";
            return false;
        }
        var stack = new Stack<(char Bracket, int Line)>();
        int line = 1;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (c == '\n') line++;
            else if (c == '/' && i + 1 < source.Length && source[i + 1] == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
                // The inner loop stops on the newline and the outer loop's step then skips it, so
                // it has to be counted here.
                line++;
            }
            else if (c == '/' && i + 1 < source.Length && source[i + 1] == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    error = $"line {line}: a comment is never closed";
                    return false;
                }
                for (int k = i; k < end; k++)
                    if (source[k] == '\n') line++;
                // Lands on the closing slash; the loop's own step moves past it.
                i = end + 1;
            }
            else if (c is '(' or '{' or '[') stack.Push((c, line));
            else if (c is ')' or '}' or ']')
            {
                char open = c == ')' ? '(' : c == '}' ? '{' : '[';
                if (stack.Count == 0)
                {
                    error = $"line {line}: '{c}' does not close anything";
                    return false;
                }
                // Counts alone would accept "( ]" or "( { ) }"; comparing with the innermost open
                // bracket also checks kind and nesting.
                if (stack.Peek().Bracket != open)
                {
                    error = $"line {line}: '{c}' comes while '{stack.Peek().Bracket}' from line {stack.Peek().Line} is still open";
                    return false;
                }
                stack.Pop();
            }
        }
        if (stack.Count > 0)
        {
            // The top of the stack is the innermost bracket left open: for "{ (" that is the round
            // one.
            error = $"line {stack.Peek().Line}: '{stack.Peek().Bracket}' is never closed";
            return false;
        }
        return true;
    }
}
