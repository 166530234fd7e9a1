/*
 * Parses by recursive descent over the tag text: Parse cuts off the module at the comma outside
 * brackets, looks up the definition, closes it over its generic arguments, and then wraps it in
 * arrays. Each argument is a full tag of its own and goes back through Parse with the same lookup.
 * SaveTypeBinder passes FindDefinition as that lookup and decides afterwards whether the type is
 * admitted.
 */
namespace Vantorel.Saves;

/// <summary>
/// Reads a "$type" tag back into a type: "Full.Name`2[[Arg, Module],[Arg, Module]][], Module". The
/// definitions are looked up through the given step (full name, module); a tag that does not parse or
/// names no type gives null.
/// </summary>
internal static class TagParser
{
    public static Type? Parse(string tag, Func<string, string, Type?> findDefinition)
    {
        int split = TopLevelComma(tag);
        if (split < 0) return null;
        var name = tag[..split].Trim();
        var module = tag[(split + 1)..].Trim();
        if (name.Length == 0 || module.Length == 0) return null;

        int pos = name.IndexOf('[');
        if (pos < 0) pos = name.Length;
        var definition = findDefinition(name[..pos], module);
        if (definition is null) return null;

        var type = definition;
        // Two opening brackets start generic arguments, one starts an array suffix. In
        // "List`1[[System.Int32, mscorlib]][]" pos moves to the inner bracket, the text up to its
        // match is parsed as the argument, and the loop ends on the outer closing bracket, leaving
        // "[]" for the array loop.
        if (pos + 1 < name.Length && name[pos] == '[' && name[pos + 1] == '[')
        {
            var arguments = new List<Type>();
            pos++;
            while (true)
            {
                int close = MatchingBracket(name, pos);
                if (close < 0) return null;
                var argument = Parse(name[(pos + 1)..close], findDefinition);
                if (argument is null) return null;
                arguments.Add(argument);
                pos = close + 1;
                if (pos >= name.Length) return null;
                if (name[pos] == ']') break;
                if (name[pos] != ',') return null;
                pos++;
            }
            pos++;
            type = Close(definition, arguments);
            if (type is null) return null;
        }
        else if (definition.IsGenericTypeDefinition)
        {
            return null;
        }

        while (pos < name.Length)
        {
            if (name[pos] != '[') return null;
            int close = name.IndexOf(']', pos);
            if (close < 0) return null;
            var inside = name[(pos + 1)..close];
            if (inside.Any(c => c != ',')) return null;
            // Commas count dimensions: "[]" gives a vector, while "[,]" has one comma and gives
            // rank 2. Suffixes wrap from left to right, the order in which
            // SaveTypeBinder.FullNameOf writes them.
            type = inside.Length == 0 ? type.MakeArrayType() : type.MakeArrayType(inside.Length + 1);
            pos = close + 1;
        }
        return type;
    }

    private static Type? Close(Type definition, List<Type> arguments)
    {
        if (!definition.IsGenericTypeDefinition || definition.GetGenericArguments().Length != arguments.Count) return null;
        try
        {
            // Throws ArgumentException when an argument breaks a constraint of the definition;
            // that tag then counts as naming no type.
            return definition.MakeGenericType(arguments.ToArray());
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static int TopLevelComma(string text)
    {
        int depth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '[') depth++;
            else if (text[i] == ']') depth--;
            else if (text[i] == ',' && depth == 0) return i;
        }
        return -1;
    }

    private static int MatchingBracket(string text, int open)
    {
        if (open >= text.Length || text[open] != '[') return -1;
        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            if (text[i] == '[') depth++;
            else if (text[i] == ']' && --depth == 0) return i;
        }
        return -1;
    }
}
