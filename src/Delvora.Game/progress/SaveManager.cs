using System.Globalization;
using System.Text;

namespace Delvora.Game.Progress;

public partial class SaveFile
{
    /// <summary>
    /// The player's whole persistent progress. Fields are in declaration order, which is also the
    /// member order of the save file; the stream names this class "SaveFile+SaveManager".
    /// </summary>
    public sealed class SaveManager
    {
        public DateTime modificationDate;
        public string? userName;
        public int mainLevel;
        public int lootKeys;
        public int initialLootKeys;
        public int playerLife;
        public int KeyDay;
        public int player;
        public int weapon;
        public int record;
        public int recordCounter;
        public int coins;
        public int initialCoins;
        public int gems;
        public int initialGems;
        public int currentLevel;
        public int maxLife;
        public bool hasRevived;
        public int[] heroes = [];
        public int[] Hats = [];
        public int[] pets = [];
        public int potions;
        public int initialPotions;
        public int[] Items = [];
        public string? hash;

        /// <summary>
        /// The check text the tamper text is made from: the counted fields run together without
        /// separators. <c>modificationDate</c>, <c>currentLevel</c> and <c>hash</c> are left out on
        /// purpose, so they may change without failing the check.
        /// </summary>
        public string toString()
        {
            var sb = new StringBuilder(64 + 12 * (heroes.Length + Hats.Length + pets.Length + Items.Length));
            sb.Append(userName);
            Append(sb, mainLevel);
            Append(sb, lootKeys);
            Append(sb, initialLootKeys);
            Append(sb, playerLife);
            Append(sb, KeyDay);
            Append(sb, player);
            Append(sb, weapon);
            Append(sb, record);
            Append(sb, recordCounter);
            Append(sb, coins);
            Append(sb, initialCoins);
            Append(sb, gems);
            Append(sb, initialGems);
            Append(sb, maxLife);
            sb.Append(hasRevived ? "True" : "False");
            Append(sb, heroes);
            Append(sb, Hats);
            Append(sb, potions);
            Append(sb, initialPotions);
            Append(sb, pets);
            Append(sb, Items);
            return sb.ToString();
        }

        public override string ToString() => toString();

        /// <summary>A deep copy (the lists are copied too).</summary>
        public SaveManager Clone()
        {
            var copy = (SaveManager)MemberwiseClone();
            copy.heroes = (int[])heroes.Clone();
            copy.Hats = (int[])Hats.Clone();
            copy.pets = (int[])pets.Clone();
            copy.Items = (int[])Items.Clone();
            return copy;
        }

        static void Append(StringBuilder sb, int value) => sb.Append(CultureInfo.InvariantCulture, $"{value}");

        static void Append(StringBuilder sb, int[] values)
        {
            foreach (int v in values)
                Append(sb, v);
        }
    }
}
