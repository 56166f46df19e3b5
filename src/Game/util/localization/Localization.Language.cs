using System.Globalization;

namespace Tesk;

public sealed partial class Localization
{
    /// <summary>One text: its id, the text (may hold placeholders) and the font-size factor (1 = unchanged).</summary>
    public sealed class Item
    {
        public string id = string.Empty;
        public string text = string.Empty;
        public float scale = 1f;
    }

    /// <summary>One language: its name as its speakers write it, its locale code ("de") and its texts.</summary>
    public sealed class Language
    {
        public string name = string.Empty;
        public string code = string.Empty;
        public Item[] items = [];

        private Dictionary<string, Item>? _lookup;
        private CultureInfo? _culture;

        /// <summary>A new map from id to item on every read; a later item with the same id wins.</summary>
        public Dictionary<string, Item> Dictionary
        {
            get
            {
                var map = new Dictionary<string, Item>(items.Length, StringComparer.Ordinal);
                foreach (var item in items)
                {
                    map[item.id] = item;
                }

                return map;
            }
        }

        /// <summary>The culture of <see cref="code"/> (for upper and lower case), or the invariant one.</summary>
        public CultureInfo Culture => _culture ??= CultureOf(code);

        internal bool Has(string id) => Lookup.ContainsKey(id);

        internal bool TryGet(string id, out Item item) => Lookup.TryGetValue(id, out item!);

        private static CultureInfo CultureOf(string code)
        {
            try
            {
                return code.Length > 0 ? CultureInfo.GetCultureInfo(code) : CultureInfo.InvariantCulture;
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.InvariantCulture;
            }
        }

        // Kept for reads by index, which must not build a map each time.
        private Dictionary<string, Item> Lookup => _lookup ??= Dictionary;
    }
}
