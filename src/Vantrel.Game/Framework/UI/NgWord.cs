namespace Vantrel.Game.Framework.UI;

/// <summary>The forbidden words removed from typed names, in the order they are removed. The first three entries
/// are the newline, the tab and the space, so a confirmed name never keeps white space.</summary>
public static class NgWord
{
    /// <summary>Entries of <see cref="LIST"/> that the engine input field checker uses (all but the last two).</summary>
    public const int INPUT_CHECK_COUNT = 142;

    public static readonly string[] LIST =
    [
        "\n", "\t", " ", "エッチ", "陰毛", "いんもう", "まんこ", "ま○こ", "まんk", "マソコ", "オメコ", "ヴァギナ", "クリトリス", "ちんこ",
        "ちんk", "ちんちん", "チンポ", "ペニス", "penis", "きんたま", "肉棒", "勃起", "ボッキ", "精子", "射精", "ザーメン", "●～", "○～",
        "セックス", "SEX", "S○X", "体位", "淫乱", "アナル", "anus", "おっぱい", "oppai", "おっぱお", "巨乳", "きょにゅう", "きょにゅー",
        "貧乳", "ひんにゅう", "ひんにゅー", "谷間", "たにま", "何カップ", "なにカップ", "手ブラ", "てブラ", "パンティ", "ノーパン", "乳首", "ちくび",
        "自慰", "オナニ", "オナ二", "オナヌ", "マスターベーション", "しこって", "しこしこ", "脱げ", "ぬげ", "脱いで", "ぬいで", "脱ごう", "ぬごう",
        "喘いで", "あえいで", "クンニ", "フェラ", "まんぐり", "パイズリ", "風俗", "ふうぞく", "ふーぞく", "ソープ", "デリヘル", "ヘルス", "姦", "包茎",
        "ほうけい", "童貞", "どうてい", "どうてー", "どーてー", "どーてい", "性器", "処女", "やりまん", "乱交", "バイブ", "ローター", "パイパン", "中出し",
        "中田氏", "スカトロ", "糞", "うんこ", "パコパコ", "ぱいぱい", "ノーブラ", "手コキ", "手マン", "潮吹", "きもい", "きめえ", "変態", "馬鹿",
        "ばーか", "baka", "fuck", "f*ck", "ファック", "不細工", "ぶさいく", "ブス", "かす", "基地外", "気違い", "くたばれ", "潰せ",
        "bitch", "ビッチ", "死す", "死な", "死ぬ", "しぬ", "死ね", "氏ね", "死ん", "殺さ", "殺し", "殺す", "ころす", "ころせ", "殺そ", "乞食",
        "大麻", "麻薬", "レイプ", "犯し", "うんち", "ウンチ",
    ];
}
