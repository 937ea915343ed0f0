using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Names for computer-controlled rivals: a fixed list of 253, shuffled once at start-up and handed out in
/// that order, starting again from the first after the last.
/// </summary>
public sealed class RandomAINameManager : MonoSingleton<RandomAINameManager>
{
    public const int NAME_COUNT = 253;

    // Two blocks of the same shape; "Jordan" and "ひなた" are in both, "王秀兰" twice, and "李军 " keeps its trailing space.
    private static readonly string[] s_constructionOrder =
    {
        // English given names
        "Aiden", "Alex", "Alexander", "Andrew", "Angel", "Anthony", "Austin", "Benjamin", "Brandon", "Brayden",
        "Caden", "Caleb", "Cameron", "Carter", "Christian", "Chris", "Connor", "Daniel", "David", "Dylan", "Elijah",
        "Ethan", "Evan", "Gabriel", "Gavin", "Hunter", "Isaac", "Isaiah", "Jamie", "Jack", "Jackson", "Jacob", "James",
        "Jayden", "John", "Johnny", "Jordan", "Joseph", "Joshua", "Justin", "Landon", "Leo", "Liam", "Logan", "Lucas",
        "Luke", "Mason", "Matthew", "Michael", "Nathan", "Nicholas", "Noah", "Owen", "Raphael", "Ryan", "Samuel",
        "Sean", "Tarak", "Tom", "Tyler", "Will", "Zach",
        // Chinese full names in Han characters
        "张伟", "王伟", "李伟", "刘伟", "李强", "王磊", "李军 ", "王勇", "张勇", "李杰", "张磊", "王强", "王军", "张杰", "张涛", "王涛", "李明", "王超",
        "李勇", "刘杰",
        // Japanese given names in hiragana
        "はると", "りく", "はる", "ひなた", "かいと", "あさひ", "そら", "れお", "ゆうと", "とうま", "いつき",
        // Korean given names in Hangul
        "민준", "지훈", "현우", "준서", "우진", "건우", "예준", "현준", "도현", "동현",
        // English nicknames
        "Baller", "Bird", "Blade", "Boomer", "Boss", "Buster", "Buzz", "Crusher", "Doc", "Frog", "Frosty", "Ghost",
        "Ice", "Outlaw", "Pants", "Phantom", "Playa", "Red", "Rob", "Rubble", "Spike", "Subzero", "Viper", "Wiz",
        // English given names
        "Abigail", "Addison", "Allison", "Alyssa", "Amelia", "Anna", "Arianna", "Ashley", "Aubrey", "Ava", "Avery",
        "Bella", "Brianna", "Brooklyn", "Charlotte", "Chloe", "Liz", "Ella", "Eva", "Emily", "Emma", "Evelyn",
        "Gabriella", "Grace", "Hailey", "Hannah", "Isabella", "Jasmine", "Jordan", "Julia", "Juliet", "Kaitlyn",
        "Kath", "Kayla", "Kaylee", "Kylie", "Lauren", "Layla", "Leah", "Lillian", "Lily", "Mackenzie", "Madeline",
        "Madison", "Maya", "Megan", "Mia", "Morgan", "Natalie", "Olivia", "Rachel", "Riley", "Samantha", "Sara",
        "Sarah", "Savannah", "Sofia", "Sydney", "Taylor", "Victoria", "Zoe",
        // Chinese full names in Han characters
        "王芳", "王秀英", "李秀英", "李娜", "张秀英", "张敏", "李静", "张丽", "王静", "王丽", "张静", "李敏", "王敏", "刘洋", "李娟", "张艳", "李艳", "王娟",
        "王秀兰", "王秀兰",
        // Japanese given names in hiragana
        "はな", "ひまり", "あかり", "いちか", "さら", "ゆい", "あおい", "にこ", "ひなた", "かんな", "さな",
        // Korean given names in Hangul
        "서연", "민서", "지민", "서현", "서윤", "예은", "하은", "지우", "수빈", "윤서",
        // English nicknames
        "Blaze", "Blueberry", "Bonbon", "Butterfly", "Claws", "Crystal", "Daisy", "Firefly", "Kat", "Lucky", "Luna",
        "Missy", "Moonstone", "Peach", "Queen", "Radar", "Sam", "Shadow", "Snowflake", "Sphinx", "Sugar", "Trinity",
        "Twister", "Venus",
    };

    [NoClone] private readonly string[] m_nameList = (string[])s_constructionOrder.Clone(); // each instance shuffles its own
    private int m_currentIndex;

    /// <summary>The list as it stands (shuffled after start-up).</summary>
    public IReadOnlyList<string> Names => m_nameList;

    /// <summary>Every name in construction order, for tools and tests.</summary>
    public static IReadOnlyList<string> ConstructionOrder => s_constructionOrder;

    public override void Init() => UtilHelper.Shuffle(m_nameList);

    public string GetRandomName()
    {
        string name = m_nameList[m_currentIndex];
        m_currentIndex = (m_currentIndex + 1) % m_nameList.Length;
        return name;
    }
}
