/*
 * Holds the game's translated texts as parallel tables in which a position stands for a language,
 * with small helpers that turn a code or an index into a font, a flag or a writing direction.
 * IndexOfShortCode maps a stored code to a position, and ValidIndex, on which the font and
 * direction helpers rely, sends an index outside the table to 0. The tables are filled in textual
 * order when the type initialises, so a list built from another field must stand below it. Flags
 * are the exception: they stay empty until RegisterFlags has run. A new language needs an entry at
 * the same position in each table.
 */
using System.Globalization;
using Velotrax.Engine.UI;
using Velotrax.Game.Content;

namespace Velotrax.Game.Locale;

/// <summary>
/// Every text the player reads, one list per text and one entry per language.
/// A text is looked up as <c>list[Modules.indexLanguage]</c>; a per-item text
/// (character profile, hoverboard sheet, mystery-box prize) as
/// <c>list[item][Modules.indexLanguage]</c>. Callers never check bounds, so every
/// list holds exactly one entry per language, in this order:
/// 0 English, 1 Russian, 2 French, 3 German, 4 Spanish, 5 Portuguese,
/// 6 Arabic, 7 Japanese, 8 Korean, 9 Chinese (Simplified), 10 Vietnamese.
/// Texts may carry rich-text colour tags and line breaks; the text widgets render them.
/// </summary>
public static class AllLanguages
{
    /// <summary>The game's title; a few texts are composed with it.</summary>
    public const string gameName = "Velotrax Online";

    /// <summary>Coins paid for each friend invited through Facebook, quoted in the invite note.</summary>
    public const int coinBonusInvite = 300;

    /// <summary>
    /// Must stay above menuNoteInvite, which joins it into its entries while the type initialises.
    /// Further down it would still be null at that moment, and the notes would read "( coins/
    /// friend)". The constants beside it have no such order to keep.
    /// </summary>
    private static readonly string coinBonusInviteText = coinBonusInvite.ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------
    // Fonts and flags of each language
    // ------------------------------------------------------------------

    /// <summary>
    /// Font A of each language: titles, labels and buttons. The desktop backend merges every script the game
    /// uses into its atlases, so the same family serves all eleven languages.
    /// </summary>
    public static readonly FontRef[] listFontLangA =
    {
        FontRef.Bold, FontRef.Bold, FontRef.Bold, FontRef.Bold, FontRef.Bold, FontRef.Bold,
        FontRef.Bold, FontRef.Bold, FontRef.Bold, FontRef.Bold, FontRef.Bold,
    };

    /// <summary>Font B of each language: longer notes and descriptions.</summary>
    public static readonly FontRef[] listFontLangB =
    {
        FontRef.Default, FontRef.Default, FontRef.Default, FontRef.Default, FontRef.Default, FontRef.Default,
        FontRef.Default, FontRef.Default, FontRef.Default, FontRef.Default, FontRef.Default,
    };

    /// <summary>Flag of each language; empty until <see cref="RegisterFlags()"/> runs at start-up.</summary>
    public static readonly List<Sprite> listIconLang = new();

    /// <summary>
    /// Private, so no other class can hold this lock. Only RegisterFlags takes it; IconLang reads
    /// the list without it and returns null while the list is empty.
    /// </summary>
    private static readonly object flagGate = new();

    /// <summary>Registers the drawn flags of the eleven languages, once; later calls change nothing.</summary>
    public static void RegisterFlags()
    {
        // The check and the fill share one lock, because two threads that both found the list
        // empty would otherwise add the flags twice and push the count past the number of
        // languages. If BuildAll throws, nothing has been added and a later call tries again.
        lock (flagGate)
        {
            // filled in one step, so a reader sees either no flags or all of them
            if (listIconLang.Count == 0) listIconLang.AddRange(Flags.BuildAll());
        }
    }

    /// <summary>Font A of language <paramref name="indexLanguage"/>; English's for an index outside the table.</summary>
    public static FontRef FontA(int indexLanguage) => listFontLangA[ValidIndex(indexLanguage)];

    /// <summary>Font B of language <paramref name="indexLanguage"/>; English's for an index outside the table.</summary>
    public static FontRef FontB(int indexLanguage) => listFontLangB[ValidIndex(indexLanguage)];

    /// <summary>The flag of language <paramref name="indexLanguage"/>, or null when flags are not registered.</summary>
    public static Sprite? IconLang(int indexLanguage) =>
        indexLanguage >= 0 && indexLanguage < listIconLang.Count ? listIconLang[indexLanguage] : null;

    /// <summary>Whether language <paramref name="indexLanguage"/> is written right to left (Arabic).</summary>
    public static bool IsRightToLeft(int indexLanguage) => listLangShort[ValidIndex(indexLanguage)] == "SA";

    /// <summary><paramref name="indexLanguage"/> when it names a language of the table, else 0 (English).</summary>
    public static int ValidIndex(int indexLanguage) =>
        indexLanguage >= 0 && indexLanguage < listLangShort.Length ? indexLanguage : 0;

    /// <summary>Whether each language is offered in the chooser.</summary>
    public static readonly bool[] listSupport =
    {
        true, true, true, true, true, true, true, true, true, true, true,
    };

    /// <summary>Language names as the chooser shows them, each in its own script.</summary>
    public static readonly string[] listLanguage =
    {
        "English",
        "Русский",
        "Français",
        "Deutsche",
        "Español",
        "Português",
        "عربى",
        "日本語",
        "한국어",
        "中文",
        "Tiếng Việt",
    };

    /// <summary>Two-letter codes stored in the settings and matched by start-up detection.</summary>
    public static readonly string[] listLangShort =
    {
        "EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN",
    };

    /// <summary>Index of the language with the given short code, or -1 when no language has it.</summary>
    public static int IndexOfShortCode(string? code)
    {
        // Null gives the same -1 as an unknown code, so a caller with no stored language has only
        // one "not found" result to handle.
        if (code is null)
        {
            return -1;
        }
        // The match is exact and case-sensitive: "EN" gives 0 and "VN" gives 10, while "en", "JA"
        // or "AR" give -1, since the table uses "JP" and "SA". A result of -1 must not index a
        // text list directly; ValidIndex turns it into 0, and IsSupported answers false for it.
        return Array.IndexOf(listLangShort, code);
    }

    /// <summary>True when <paramref name="index"/> names a language that is offered.</summary>
    public static bool IsSupported(int index) =>
        index >= 0 && index < listSupport.Length && listSupport[index];

    // ------------------------------------------------------------------
    // Main menu, settings, missions and social dialogs
    // ------------------------------------------------------------------

    public static readonly string[] menuWaitMoment =
    {
        "Wait a moment...",
        "Подождите немного...",
        "Un instant...",
        "Einen Moment...",
        "Espera un momento...",
        "Aguarde um momento...",
        "انتظر لحظة...",
        "少々お待ちください...",
        "잠시만 기다려 주세요...",
        "请稍候...",
        "Vui lòng chờ một chút...",
    };

    /// <summary>
    /// The Russian entry is a cheer, "Let's run!", and not an instruction to tap, so the list
    /// cannot be taken as word-for-word equivalents. Spanish and Portuguese differ only in their
    /// last word.
    /// </summary>
    public static readonly string[] menuTapToPlay =
    {
        "Tap to play",
        "Побежали!",
        "Appuyez pour jouer",
        "Tippen sie spielen",
        "Toque para jugar",
        "Toque para jogar",
        "انقر للعب",
        "タップして 再生する",
        "재생하려면 탭하세요",
        "点击播放",
        "Táp để chơi",
    };

    /// <summary>
    /// Names both free rewards in one line, with the same nouns as menuNoteKeys and
    /// menuNoteHoverboard. If a language renames either item, this line has to follow, or the offer
    /// and its dialog use different words.
    /// </summary>
    public static readonly string[] menuGetFree =
    {
        "Get free Keys, Hoverboard",
        "Бесплатные ключи и ховерборд",
        "Clés et hoverboard gratuits",
        "Gratis Schlüssel und Hoverboard",
        "Llaves y hoverboard gratis",
        "Chaves e hoverboard grátis",
        "احصل على مفاتيح ولوح طائر مجانًا",
        "無料でカギとホバーボードをゲット",
        "무료 열쇠와 호버보드 받기",
        "免费获取钥匙和悬浮滑板",
        "Nhận miễn phí Chìa khóa, Ván bay",
    };

    /// <summary>
    /// Forms a pair with menuOff: the two must be opposite forms of one expression in each
    /// language, as in Activado and Desactivado, because a player sees one in place of the other.
    /// </summary>
    public static readonly string[] menuOn =
    {
        "On", "Вкл", "Activé", "An", "Activado", "Ligado", "تشغيل", "オン", "켜기", "开", "Bật",
    };

    /// <summary>
    /// The opposites of menuOn, position by position. The French and Spanish entries are the long
    /// ones here, so a switch label sized for "Off" needs room for about eleven characters.
    /// </summary>
    public static readonly string[] menuOff =
    {
        "Off", "Выкл", "Désactivé", "Aus", "Desactivado", "Desligado", "إيقاف", "オフ", "끄기", "关", "Tắt",
    };

    /// <summary>
    /// The lowest of three steps, with menuMedium and menuHigh. Japanese and Chinese both write 低
    /// here, so equal neighbours in this list are not a copying slip.
    /// </summary>
    public static readonly string[] menuLow =
    {
        "Low", "Низкий", "Faible", "Niedrig", "Bajo", "Baixo", "منخفض", "低", "낮음", "低", "Thấp",
    };

    /// <summary>
    /// In the gendered languages the three steps use masculine singular forms, which agree with the
    /// word for "level" in menuLevelEffect (уровень, niveau, nivel, nível). A setting with a
    /// feminine noun would need other forms.
    /// </summary>
    public static readonly string[] menuMedium =
    {
        "Medium", "Средний", "Moyen", "Mittel", "Medio", "Médio", "متوسط", "中", "중간", "中", "Trung bình",
    };

    /// <summary>
    /// Spanish and Portuguese share "Alto", and Japanese and Chinese share 高. A text found in this
    /// list therefore doesn't tell which language is active; only the index does.
    /// </summary>
    public static readonly string[] menuHigh =
    {
        "High", "Высокий", "Élevé", "Hoch", "Alto", "Alto", "مرتفع", "高", "높음", "高", "Cao",
    };

    /// <summary>
    /// English has the singular, but the other languages that mark number use the plural,
    /// "friends". A new translation follows that sense: the label stands for a group of people, not
    /// for one person.
    /// </summary>
    public static readonly string[] menuFriend =
    {
        "Friend", "Друзья", "Amis", "Freunde", "Amigos", "Amigos", "الأصدقاء", "フレンド", "친구", "好友", "Bạn bè",
    };

    /// <summary>
    /// The counterpart of menuFriend, in the singular because it means the player's own country.
    /// The matching leaderboard heading is a separate list, topTopCountry, written in capitals.
    /// </summary>
    public static readonly string[] menuCountry =
    {
        "Country", "Страна", "Pays", "Land", "País", "País", "الدولة", "国", "국가", "国家", "Quốc gia",
    };

    /// <summary>
    /// Apart from English, the entries say "accept" (Принять, Accepter, Annehmen, 接受) and not
    /// "apply a setting". Translating a new language from the English word alone would change what
    /// the button says.
    /// </summary>
    public static readonly string[] menuApply =
    {
        "Apply", "Принять", "Accepter", "Annehmen", "Aceptar", "Aceitar", "قبول", "受ける", "수락", "接受", "Nhận",
    };

    /// <summary>
    /// The refusing answer to menuApply. Spanish and Portuguese use the same word, and the European
    /// entries are infinitives like the ones in that list, so the two buttons read as a matching
    /// pair.
    /// </summary>
    public static readonly string[] menuCancel =
    {
        "Cancel", "Отменить", "Annuler", "Abbrechen", "Cancelar", "Cancelar", "إلغاء", "キャンセル", "취소", "取消", "Hủy",
    };

    /// <summary>
    /// The member name speaks of "up", but the text in each language is about sharing a video. It
    /// differs from menuShare, which names no object, so the two are not interchangeable.
    /// </summary>
    public static readonly string[] menuUpVideo =
    {
        "SHARE VIDEO",
        "ПОДЕЛИТЬСЯ ВИДЕО",
        "PARTAGER LA VIDÉO",
        "VIDEO TEILEN",
        "COMPARTIR VÍDEO",
        "COMPARTILHAR VÍDEO",
        "مشاركة الفيديو",
        "動画をシェア",
        "동영상 공유",
        "分享视频",
        "CHIA SẺ VIDEO",
    };

    /// <summary>
    /// English and French are spelt alike here. The capitals are part of the data, which spares the
    /// caller a conversion whose result could depend on the device's culture.
    /// </summary>
    public static readonly string[] menuMissions =
    {
        "MISSIONS", "ЗАДАНИЯ", "MISSIONS", "MISSIONEN", "MISIONES", "MISSÕES", "المهام", "ミッション", "미션", "任务", "NHIỆM VỤ",
    };

    /// <summary>
    /// Singular, where menuMissions is plural: the notes speak of several items for missions but of
    /// one word to complete for the challenge. Spanish and Portuguese differ only by the accent on
    /// the I.
    /// </summary>
    public static readonly string[] menuChallenge =
    {
        "CHALLENGE",
        "ИСПЫТАНИЕ",
        "DÉFI",
        "HERAUSFORDERUNG",
        "DESAFÍO",
        "DESAFIO",
        "التحدي",
        "チャレンジ",
        "챌린지",
        "挑战",
        "THỬ THÁCH",
    };

    /// <summary>
    /// The short instruction for missions, parallel to menuTitleChallenge. Both lists use the same
    /// verb in each language and change only the object, so a new verb belongs in both.
    /// </summary>
    public static readonly string[] menuTitleMissions =
    {
        "Collect items",
        "Соберите предметы",
        "Collectez des objets",
        "Sammle Gegenstände",
        "Recoge objetos",
        "Colete itens",
        "اجمع العناصر",
        "アイテムを集めよう",
        "아이템 수집",
        "收集道具",
        "Thu thập vật phẩm",
    };

    /// <summary>
    /// Same sentence as menuTitleMissions with "letters" as its object. These are the letters of
    /// the word that menuNoteChallenge describes, so the noun should agree with the one used there.
    /// </summary>
    public static readonly string[] menuTitleChallenge =
    {
        "Collect letters",
        "Соберите буквы",
        "Collectez des lettres",
        "Sammle Buchstaben",
        "Recoge letras",
        "Colete letras",
        "اجمع الحروف",
        "文字を集めよう",
        "글자 수집",
        "收集字母",
        "Thu thập chữ cái",
    };

    /// <summary>
    /// Stands in for the mission when there is none. Whether the noun is singular or plural follows
    /// each language's own habit: French and Portuguese have the singular, German and Spanish the
    /// plural.
    /// </summary>
    public static readonly string[] menuNoMissions =
    {
        "No missions",
        "Нет заданий",
        "Aucune mission",
        "Keine Missionen",
        "No hay misiones",
        "Nenhuma missão",
        "لا توجد مهام",
        "ミッションはありません",
        "미션이 없습니다",
        "暂无任务",
        "Không có nhiệm vụ",
    };

    /// <summary>
    /// The negative word agrees with the noun's gender, as in French "Aucun défi" against "Aucune
    /// mission" or Portuguese "Nenhum" against "Nenhuma". For that reason this can't be built from
    /// menuNoMissions by swapping the noun.
    /// </summary>
    public static readonly string[] menuNoChallenge =
    {
        "No challenge",
        "Нет испытаний",
        "Aucun défi",
        "Keine Herausforderung",
        "No hay desafíos",
        "Nenhum desafio",
        "لا يوجد تحدٍ",
        "チャレンジはありません",
        "챌린지가 없습니다",
        "暂无挑战",
        "Không có thử thách",
    };

    /// <summary>
    /// The text points to a gift "shown above", so it holds only while the reward is drawn over
    /// this note. It names no amount and has no placeholder, which lets one wording serve any
    /// mission.
    /// </summary>
    public static readonly string[] menuNoteMissions =
    {
        "While running, you will see different items on your way. Pick them up, if you collect the neccessary number, you will be rewarded with the gift as shown above.",
        "Во время бега вы увидите на пути разные предметы. Подбирайте их: собрав нужное количество, вы получите подарок, показанный выше.",
        "Pendant la course, vous verrez différents objets sur votre chemin. Ramassez-les : si vous en collectez le nombre nécessaire, vous recevrez le cadeau indiqué ci-dessus.",
        "Beim Laufen siehst du verschiedene Gegenstände auf deinem Weg. Sammle sie ein – wenn du die nötige Anzahl erreichst, erhältst du das oben gezeigte Geschenk.",
        "Mientras corres, verás distintos objetos en tu camino. Recógelos: si reúnes la cantidad necesaria, recibirás el regalo que se muestra arriba.",
        "Enquanto corre, você verá vários itens pelo caminho. Pegue-os: se coletar a quantidade necessária, você ganhará o presente mostrado acima.",
        "أثناء الركض سترى عناصر مختلفة في طريقك. اجمعها، وإذا جمعت العدد المطلوب فستحصل على الهدية الموضحة أعلاه.",
        "走っている間、道にはさまざまなアイテムが現れます。拾って必要な数を集めると、上に表示されたプレゼントがもらえます。",
        "달리는 동안 길 위에서 다양한 아이템을 보게 됩니다. 아이템을 주워 필요한 개수를 모으면 위에 표시된 선물을 받을 수 있습니다.",
        "奔跑时，你会在路上看到各种道具。拾取它们，收集到所需数量后，即可获得上方显示的礼物。",
        "Khi chạy, bạn sẽ thấy nhiều vật phẩm khác nhau trên đường. Hãy nhặt chúng, nếu thu thập đủ số lượng cần thiết, bạn sẽ nhận được phần quà như hình trên.",
    };

    /// <summary>
    /// Refers to "the word above", so the challenge word has to stand over the note. The reward
    /// differs from the one in menuNoteMissions: here it is random and not shown beforehand, and a
    /// shared wording would promise the wrong thing.
    /// </summary>
    public static readonly string[] menuNoteChallenge =
    {
        "While running, you will see the alphabet shown on the road. Pick them up, if you collect the full letters in the word above, you will be rewarded with a random gift.",
        "Во время бега вы увидите на дороге буквы. Подбирайте их: собрав все буквы слова, указанного выше, вы получите случайный подарок.",
        "Pendant la course, vous verrez des lettres sur la route. Ramassez-les : si vous collectez toutes les lettres du mot ci-dessus, vous recevrez un cadeau surprise.",
        "Beim Laufen siehst du Buchstaben auf der Straße. Sammle sie ein – wenn du alle Buchstaben des obigen Wortes hast, erhältst du ein zufälliges Geschenk.",
        "Mientras corres, verás letras en la carretera. Recógelas: si reúnes todas las letras de la palabra de arriba, recibirás un regalo aleatorio.",
        "Enquanto corre, você verá letras na estrada. Pegue-as: se coletar todas as letras da palavra acima, você ganhará um presente aleatório.",
        "أثناء الركض سترى حروفًا على الطريق. اجمعها، وإذا جمعت كل حروف الكلمة أعلاه فستحصل على هدية عشوائية.",
        "走っている間、道にアルファベットが現れます。拾って上の単語の文字をすべて集めると、ランダムなプレゼントがもらえます。",
        "달리는 동안 길 위에 알파벳이 나타납니다. 글자를 주워 위 단어의 글자를 모두 모으면 무작위 선물을 받을 수 있습니다.",
        "奔跑时，你会在路上看到字母。拾取它们，集齐上方单词中的全部字母后，即可获得一份随机礼物。",
        "Khi chạy, bạn sẽ thấy các chữ cái xuất hiện trên đường. Hãy nhặt chúng, nếu thu thập đủ các chữ cái của từ phía trên, bạn sẽ nhận được một phần quà ngẫu nhiên.",
    };

    /// <summary>
    /// Japanese, Korean and Chinese say simply "ranking", with the same strings as heroRank, while
    /// the European entries speak of best runs. Changing one of those three here leaves the button
    /// on the character page with the old word.
    /// </summary>
    public static readonly string[] menuTopRun =
    {
        "TOP RUN",
        "ЛУЧШИЕ ЗАБЕГИ",
        "MEILLEURES COURSES",
        "TOP-LÄUFE",
        "MEJORES CARRERAS",
        "MELHORES CORRIDAS",
        "أفضل الجولات",
        "ランキング",
        "랭킹",
        "排行榜",
        "BẢNG XẾP HẠNG",
    };

    /// <summary>
    /// The Vietnamese entry equals the one in heroCharacters, since that language uses one word for
    /// both "hero" and "characters". Elsewhere the two lists differ.
    /// </summary>
    public static readonly string[] menuHero =
    {
        "HERO", "ГЕРОЙ", "HÉROS", "HELD", "HÉROE", "HERÓI", "البطل", "ヒーロー", "영웅", "英雄", "NHÂN VẬT",
    };

    /// <summary>
    /// German keeps the English word, so an entry equal to the English one is a finished
    /// translation here and not a gap still to be filled.
    /// </summary>
    public static readonly string[] menuShop =
    {
        "SHOP", "МАГАЗИН", "BOUTIQUE", "SHOP", "TIENDA", "LOJA", "المتجر", "ショップ", "상점", "商店", "CỬA HÀNG",
    };

    /// <summary>
    /// English, German and Portuguese share the same string, while French and Spanish need two
    /// words. The length therefore varies more than the first entry suggests.
    /// </summary>
    public static readonly string[] menuOnline =
    {
        "ONLINE", "ОНЛАЙН", "EN LIGNE", "ONLINE", "EN LÍNEA", "ONLINE", "أونلاين", "オンライン", "온라인", "在线", "TRỰC TUYẾN",
    };

    /// <summary>
    /// The one-word button; menuTapToPlay carries the full sentence. The Chinese entry says
    /// "start", because its usual verb for "play" doesn't stand well alone on a button.
    /// </summary>
    public static readonly string[] menuPlay =
    {
        "PLAY", "ИГРАТЬ", "JOUER", "SPIELEN", "JUGAR", "JOGAR", "العب", "プレイ", "플레이", "开始", "CHƠI",
    };

    /// <summary>
    /// The heading that belongs with menuNoteHoverboard. It speaks of one board, whereas
    /// menuGetKeys uses the plural, so the article and the ending differ between the two lists in
    /// several languages.
    /// </summary>
    public static readonly string[] menuGetHoverboard =
    {
        "GET HOVERBOARD",
        "ПОЛУЧИТЬ ХОВЕРБОРД",
        "OBTENIR UN HOVERBOARD",
        "HOVERBOARD HOLEN",
        "CONSEGUIR HOVERBOARD",
        "GANHAR HOVERBOARD",
        "احصل على لوح طائر",
        "ホバーボードをゲット",
        "호버보드 받기",
        "获取悬浮滑板",
        "NHẬN VÁN BAY",
    };

    /// <summary>
    /// The heading for menuNoteKeys. German, French, Spanish and Portuguese use the same verb as in
    /// menuGetHoverboard, so a change of verb should be made in both places.
    /// </summary>
    public static readonly string[] menuGetKeys =
    {
        "GET KEYS",
        "ПОЛУЧИТЬ КЛЮЧИ",
        "OBTENIR DES CLÉS",
        "SCHLÜSSEL HOLEN",
        "CONSEGUIR LLAVES",
        "GANHAR CHAVES",
        "احصل على مفاتيح",
        "カギをゲット",
        "열쇠 받기",
        "获取钥匙",
        "NHẬN CHÌA KHÓA",
    };

    /// <summary>
    /// The bare verb, for a heading or a narrow button. The longer call with "now" is
    /// menuButtonShare, and the explanation that names the reward is menuNoteShare.
    /// </summary>
    public static readonly string[] menuShare =
    {
        "SHARE", "ПОДЕЛИТЬСЯ", "PARTAGER", "TEILEN", "COMPARTIR", "COMPARTILHAR", "مشاركة", "シェア", "공유", "分享", "CHIA SẺ",
    };

    /// <summary>
    /// Repeats the verb of menuShare with "now" added. German puts that word first ("JETZT
    /// TEILEN"), as do Japanese, Korean and Chinese, so the text can't be made by appending a word
    /// to menuShare.
    /// </summary>
    public static readonly string[] menuButtonShare =
    {
        "SHARE NOW",
        "ПОДЕЛИТЬСЯ СЕЙЧАС",
        "PARTAGER MAINTENANT",
        "JETZT TEILEN",
        "COMPARTIR AHORA",
        "COMPARTILHAR AGORA",
        "شارك الآن",
        "今すぐシェア",
        "지금 공유",
        "立即分享",
        "CHIA SẺ NGAY",
    };

    // The reward character is spelt "Stela" in this note.
    public static readonly string[] menuNoteShare =
    {
        "Share this game with your friends on your Facebook page to unlock <color=green>Stela</color> for free.",
        "Поделитесь этой игрой с друзьями на своей странице Facebook, чтобы бесплатно открыть <color=green>Stela</color>.",
        "Partagez ce jeu avec vos amis sur votre page Facebook pour débloquer <color=green>Stela</color> gratuitement.",
        "Teile dieses Spiel mit deinen Freunden auf deiner Facebook-Seite, um <color=green>Stela</color> kostenlos freizuschalten.",
        "Comparte este juego con tus amigos en tu página de Facebook para desbloquear a <color=green>Stela</color> gratis.",
        "Compartilhe este jogo com seus amigos na sua página do Facebook para desbloquear <color=green>Stela</color> de graça.",
        "شارك هذه اللعبة مع أصدقائك على صفحتك في فيسبوك لفتح <color=green>Stela</color> مجانًا.",
        "Facebookページでこのゲームを友達にシェアすると、<color=green>Stela</color>が無料でアンロックされます。",
        "Facebook 페이지에서 친구들에게 이 게임을 공유하면 <color=green>Stela</color>를 무료로 잠금 해제할 수 있습니다.",
        "在你的 Facebook 主页上与好友分享这款游戏，即可免费解锁<color=green>Stela</color>。",
        "Chia sẻ trò chơi này với bạn bè trên trang Facebook của bạn để mở khóa miễn phí <color=green>Stela</color>.",
    };

    /// <summary>
    /// Built like the sharing texts: this bare verb, menuButtonInvite with "now", and
    /// menuNoteInvite for the terms. menuTitleInvite is the longer form that also names the
    /// friends.
    /// </summary>
    public static readonly string[] menuInvite =
    {
        "INVITE", "ПРИГЛАСИТЬ", "INVITER", "EINLADEN", "INVITAR", "CONVIDAR", "دعوة", "招待", "초대", "邀请", "MỜI",
    };

    /// <summary>
    /// As in menuButtonShare, the position of "now" depends on the language, which is why each
    /// entry is stored whole and not joined from menuInvite and a second word.
    /// </summary>
    public static readonly string[] menuButtonInvite =
    {
        "INVITE NOW",
        "ПРИГЛАСИТЬ СЕЙЧАС",
        "INVITER MAINTENANT",
        "JETZT EINLADEN",
        "INVITAR AHORA",
        "CONVIDAR AGORA",
        "ادعُ الآن",
        "今すぐ招待",
        "지금 초대",
        "立即邀请",
        "MỜI NGAY",
    };

    /// <summary>
    /// The amount is joined in once, when the type initialises, so changing coinBonusInvite updates
    /// the eleven notes together: 300 gives "(300 coins/ friend)". Japanese and Chinese put
    /// full-width brackets inside the colour tag; the tag must close after the bracket, or the rest
    /// of the note turns green too.
    /// </summary>
    public static readonly string[] menuNoteInvite =
    {
        "Send out invitations to your friends <color=green>(" + coinBonusInviteText + " coins/ friend)</color>. The more friends you invite, the more coins you will get.",
        "Отправьте приглашения друзьям <color=green>(" + coinBonusInviteText + " монет за друга)</color>. Чем больше друзей вы пригласите, тем больше монет получите.",
        "Envoyez des invitations à vos amis <color=green>(" + coinBonusInviteText + " pièces/ami)</color>. Plus vous invitez d'amis, plus vous gagnez de pièces.",
        "Sende Einladungen an deine Freunde <color=green>(" + coinBonusInviteText + " Münzen/Freund)</color>. Je mehr Freunde du einlädst, desto mehr Münzen bekommst du.",
        "Envía invitaciones a tus amigos <color=green>(" + coinBonusInviteText + " monedas/amigo)</color>. Cuantos más amigos invites, más monedas conseguirás.",
        "Envie convites para seus amigos <color=green>(" + coinBonusInviteText + " moedas/amigo)</color>. Quanto mais amigos você convidar, mais moedas ganhará.",
        "أرسل دعوات إلى أصدقائك <color=green>(" + coinBonusInviteText + " عملة لكل صديق)</color>. كلما دعوت أصدقاء أكثر، حصلت على عملات أكثر.",
        "友達を招待しよう<color=green>（友達ひとりにつき" + coinBonusInviteText + "コイン）</color>。招待する友達が多いほど、たくさんのコインがもらえます。",
        "친구들에게 초대장을 보내세요 <color=green>(친구당 " + coinBonusInviteText + "코인)</color>. 더 많은 친구를 초대할수록 더 많은 코인을 받을 수 있습니다.",
        "向好友发送邀请<color=green>（每位好友" + coinBonusInviteText + "金币）</color>。邀请的好友越多，获得的金币就越多。",
        "Gửi lời mời đến bạn bè <color=green>(" + coinBonusInviteText + " xu/ người bạn)</color>. Càng mời nhiều bạn bè, bạn càng nhận được nhiều xu.",
    };

    /// <summary>
    /// Speaks of opponents in the plural, where menuCompititor has one. Portuguese also uses a
    /// different noun in each, "oponentes" here and "adversário" there, so a search for one word
    /// doesn't find both.
    /// </summary>
    public static readonly string[] menuFindOpponents =
    {
        "FIND OPPONENTS",
        "НАЙТИ СОПЕРНИКОВ",
        "TROUVER DES ADVERSAIRES",
        "GEGNER FINDEN",
        "BUSCAR RIVALES",
        "ENCONTRAR OPONENTES",
        "ابحث عن منافسين",
        "対戦相手を探す",
        "상대 찾기",
        "寻找对手",
        "TÌM ĐỐI THỦ",
    };

    /// <summary>
    /// A noun, "review", despite the member's name; the verb "rate" is in menuButtonRate. The two
    /// are easy to swap, and a swap would turn the heading into a command.
    /// </summary>
    public static readonly string[] menuRate =
    {
        "REVIEW", "ОТЗЫВ", "AVIS", "BEWERTUNG", "RESEÑA", "AVALIAÇÃO", "مراجعة", "レビュー", "리뷰", "评价", "ĐÁNH GIÁ",
    };

    /// <summary>
    /// The verb that goes with the noun in menuRate. The same verb, inflected to address the
    /// player, is the coloured word at the start of menuNoteRate.
    /// </summary>
    public static readonly string[] menuButtonRate =
    {
        "RATE", "ОЦЕНИТЬ", "NOTER", "BEWERTEN", "VALORAR", "AVALIAR", "قيّم", "評価する", "평가하기", "评分", "CHẤM ĐIỂM",
    };

    /// <summary>
    /// The colour tag covers only the word for "rate", which opens the sentence in each language,
    /// so the note leads the eye to the action of menuButtonRate. Spaces after the closing tag are
    /// left out where the script has none.
    /// </summary>
    public static readonly string[] menuNoteRate =
    {
        "<color=green>Rate</color> and review.",
        "<color=green>Оцените</color> и оставьте отзыв.",
        "<color=green>Notez</color> et donnez votre avis.",
        "<color=green>Bewerte</color> uns und schreib eine Rezension.",
        "<color=green>Valora</color> y escribe una reseña.",
        "<color=green>Avalie</color> e deixe seu comentário.",
        "<color=green>قيّم</color> واكتب مراجعة.",
        "<color=green>評価</color>とレビューをお願いします。",
        "<color=green>평가</color>하고 리뷰를 남겨 주세요.",
        "<color=green>评分</color>并发表评价。",
        "<color=green>Chấm điểm</color> và đánh giá.",
    };

    /// <summary>
    /// "The button below" ties the note to a layout with the button under it. Boards are tagged
    /// green and keys, in menuNoteKeys, orange; the capitals inside the tag are typed in, for the
    /// scripts that have them.
    /// </summary>
    public static readonly string[] menuNoteHoverboard =
    {
        "Click the button below to get free <color=green>HOVERBOARD</color>.",
        "Нажмите кнопку ниже, чтобы получить бесплатный <color=green>ХОВЕРБОРД</color>.",
        "Appuyez sur le bouton ci-dessous pour obtenir un <color=green>HOVERBOARD</color> gratuit.",
        "Tippe auf die Schaltfläche unten, um ein kostenloses <color=green>HOVERBOARD</color> zu erhalten.",
        "Pulsa el botón de abajo para conseguir un <color=green>HOVERBOARD</color> gratis.",
        "Toque no botão abaixo para ganhar um <color=green>HOVERBOARD</color> grátis.",
        "انقر على الزر أدناه للحصول على <color=green>لوح طائر</color> مجاني.",
        "下のボタンを押して、無料の<color=green>ホバーボード</color>をゲットしよう。",
        "아래 버튼을 눌러 무료 <color=green>호버보드</color>를 받으세요.",
        "点击下方按钮，免费获取<color=green>悬浮滑板</color>。",
        "Nhấn nút bên dưới để nhận <color=green>VÁN BAY</color> miễn phí.",
    };

    /// <summary>
    /// Follows menuNoteHoverboard sentence for sentence, with an orange tag and a plural noun. The
    /// word for "free" agrees with it, as in French "gratuites" against "gratuit", so replacing
    /// only the noun would break the grammar.
    /// </summary>
    public static readonly string[] menuNoteKeys =
    {
        "Click the button below to get free <color=orange>KEYS</color>.",
        "Нажмите кнопку ниже, чтобы получить бесплатные <color=orange>КЛЮЧИ</color>.",
        "Appuyez sur le bouton ci-dessous pour obtenir des <color=orange>CLÉS</color> gratuites.",
        "Tippe auf die Schaltfläche unten, um kostenlose <color=orange>SCHLÜSSEL</color> zu erhalten.",
        "Pulsa el botón de abajo para conseguir <color=orange>LLAVES</color> gratis.",
        "Toque no botão abaixo para ganhar <color=orange>CHAVES</color> grátis.",
        "انقر على الزر أدناه للحصول على <color=orange>مفاتيح</color> مجانية.",
        "下のボタンを押して、無料の<color=orange>カギ</color>をゲットしよう。",
        "아래 버튼을 눌러 무료 <color=orange>열쇠</color>를 받으세요.",
        "点击下方按钮，免费获取<color=orange>钥匙</color>。",
        "Nhấn nút bên dưới để nhận <color=orange>CHÌA KHÓA</color> miễn phí.",
    };

    /// <summary>
    /// A firmer request than menuWaitMoment, which trails off with dots. Punctuation follows each
    /// language: a space before the French mark, an opening mark in Spanish, full-width marks in
    /// Japanese and Chinese.
    /// </summary>
    public static readonly string[] menuPleaseWait =
    {
        "Please wait!",
        "Пожалуйста, подождите!",
        "Veuillez patienter !",
        "Bitte warten!",
        "¡Espera, por favor!",
        "Aguarde, por favor!",
        "يرجى الانتظار!",
        "お待ちください！",
        "잠시 기다려 주세요!",
        "请稍候！",
        "Vui lòng chờ!",
    };

    /// <summary>
    /// The translations say "tap to watch" and so describe playing a video, which the English
    /// "view" leaves open. The short button word for the same action is menuWatchVideo.
    /// </summary>
    public static readonly string[] menuClickView =
    {
        "Click view",
        "Нажмите, чтобы посмотреть",
        "Appuyez pour regarder",
        "Tippen zum Ansehen",
        "Toca para ver",
        "Toque para assistir",
        "انقر للمشاهدة",
        "タップして視聴",
        "탭하여 시청",
        "点击观看",
        "Nhấn để xem",
    };

    /// <summary>
    /// Holds the same eleven strings as playSetting, but as a separate array. Editing one leaves
    /// the other unchanged, so a new wording has to be entered in both.
    /// </summary>
    public static readonly string[] menuSetting =
    {
        "SETTINGS", "НАСТРОЙКИ", "PARAMÈTRES", "EINSTELLUNGEN", "AJUSTES", "CONFIGURAÇÕES", "الإعدادات", "設定", "설정", "设置", "CÀI ĐẶT",
    };

    /// <summary>
    /// The heading only; the names to choose from are in listLanguage, each in its own script. The
    /// heading follows the active language, while those names stay the same.
    /// </summary>
    public static readonly string[] menuLanguage =
    {
        "LANGUAGE", "ЯЗЫК", "LANGUE", "SPRACHE", "IDIOMA", "IDIOMA", "اللغة", "言語", "언어", "语言", "NGÔN NGỮ",
    };

    /// <summary>
    /// The Japanese entry says just "music", and the others name background music. It is the
    /// counterpart of menuActionSound, and the two together separate music from the other sounds.
    /// </summary>
    public static readonly string[] menuBGMusic =
    {
        "BACKGROUND MUSIC",
        "ФОНОВАЯ МУЗЫКА",
        "MUSIQUE DE FOND",
        "HINTERGRUNDMUSIK",
        "MÚSICA DE FONDO",
        "MÚSICA DE FUNDO",
        "موسيقى الخلفية",
        "ミュージック",
        "배경 음악",
        "背景音乐",
        "NHẠC NỀN",
    };

    /// <summary>
    /// German and Japanese say "sound effects" where the others say "game sounds". Whatever the
    /// wording, it must exclude the music, which has its own line in menuBGMusic.
    /// </summary>
    public static readonly string[] menuActionSound =
    {
        "GAME SOUNDS",
        "ЗВУКИ ИГРЫ",
        "SONS DU JEU",
        "SOUNDEFFEKTE",
        "SONIDOS DEL JUEGO",
        "SONS DO JOGO",
        "أصوات اللعبة",
        "効果音",
        "게임 사운드",
        "游戏音效",
        "ÂM THANH TRÒ CHƠI",
    };

    /// <summary>
    /// The phrase names a level, which is what makes menuLow, menuMedium and menuHigh read
    /// correctly beside it. A heading without that noun would also call for other adjective endings
    /// in those lists.
    /// </summary>
    public static readonly string[] menuLevelEffect =
    {
        "LEVEL OF EFFECTS",
        "УРОВЕНЬ ЭФФЕКТОВ",
        "NIVEAU DES EFFETS",
        "EFFEKTSTUFE",
        "NIVEL DE EFECTOS",
        "NÍVEL DE EFEITOS",
        "مستوى المؤثرات",
        "エフェクトの品質",
        "효과 수준",
        "特效等级",
        "MỨC HIỆU ỨNG",
    };

    /// <summary>
    /// Limited to the sky by the wording in each language, so that it can stand in one list with
    /// menuLevelEffect, the general setting, without being mistaken for it.
    /// </summary>
    public static readonly string[] menuSkyEffect =
    {
        "SKY EFFECTS",
        "ЭФФЕКТЫ НЕБА",
        "EFFETS DU CIEL",
        "HIMMELSEFFEKTE",
        "EFECTOS DEL CIELO",
        "EFEITOS DO CÉU",
        "مؤثرات السماء",
        "空のエフェクト",
        "하늘 효과",
        "天空特效",
        "HIỆU ỨNG BẦU TRỜI",
    };

    /// <summary>
    /// One word in each language and without an object, so nothing in the text says what the
    /// sensitivity applies to; that has to come from where the label is placed.
    /// </summary>
    public static readonly string[] menuSensitivity =
    {
        "SENSITIVITY",
        "ЧУВСТВИТЕЛЬНОСТЬ",
        "SENSIBILITÉ",
        "EMPFINDLICHKEIT",
        "SENSIBILIDAD",
        "SENSIBILIDADE",
        "الحساسية",
        "感度",
        "감도",
        "灵敏度",
        "ĐỘ NHẠY",
    };

    /// <summary>
    /// Each entry has exactly one line break, with the condition in brackets on the second line, so
    /// the label needs a height of two lines. Japanese and Chinese use full-width brackets. The
    /// spelling of the member name is what callers refer to.
    /// </summary>
    public static readonly string[] menuCompititor =
    {
        "COMPETITOR\n(Need to reset)",
        "СОПЕРНИК\n(Нужен перезапуск)",
        "ADVERSAIRE\n(Redémarrage requis)",
        "GEGNER\n(Neustart nötig)",
        "RIVAL\n(Requiere reiniciar)",
        "ADVERSÁRIO\n(Requer reinício)",
        "المنافس\n(يتطلب إعادة التشغيل)",
        "ライバル\n（リセットが必要）",
        "경쟁자\n(재설정 필요)",
        "对手\n（需要重置）",
        "ĐỐI THỦ\n(Cần khởi động lại)",
    };

    /// <summary>
    /// Spanish and Portuguese are identical. The phrase names the bent look of the track and not a
    /// place in the game, which the translations keep by using a plain adjective.
    /// </summary>
    public static readonly string[] menuCurvedWorld =
    {
        "CURVED WORLD",
        "ИЗОГНУТЫЙ МИР",
        "MONDE INCURVÉ",
        "GEKRÜMMTE WELT",
        "MUNDO CURVO",
        "MUNDO CURVO",
        "عالم منحنٍ",
        "カーブワールド",
        "곡면 월드",
        "弯曲世界",
        "THẾ GIỚI CONG",
    };

    /// <summary>
    /// Lengths run from four characters in Chinese to 28 in French, with Russian close behind. That
    /// makes this list a good test when the width or font size of a settings row is changed.
    /// </summary>
    public static readonly string[] menuPrivacyPolicy =
    {
        "PRIVACY POLICY",
        "ПОЛИТИКА КОНФИДЕНЦИАЛЬНОСТИ",
        "POLITIQUE DE CONFIDENTIALITÉ",
        "DATENSCHUTZERKLÄRUNG",
        "POLÍTICA DE PRIVACIDAD",
        "POLÍTICA DE PRIVACIDADE",
        "سياسة الخصوصية",
        "プライバシーポリシー",
        "개인정보 처리방침",
        "隐私政策",
        "CHÍNH SÁCH BẢO MẬT",
    };

    /// <summary>
    /// Says that the whole game is left, in contrast to playGoHome, which names the main screen.
    /// The two must stay clearly apart in each language, since one ends the session.
    /// </summary>
    public static readonly string[] menuQuitGame =
    {
        "QUIT GAME",
        "ВЫЙТИ ИЗ ИГРЫ",
        "QUITTER LE JEU",
        "SPIEL BEENDEN",
        "SALIR DEL JUEGO",
        "SAIR DO JOGO",
        "الخروج من اللعبة",
        "ゲームを終了",
        "게임 종료",
        "退出游戏",
        "THOÁT TRÒ CHƠI",
    };

    // Share text: menuInforDetail + ". " + menuInforStart + " " + score + " " + menuInforEnd.
    public static readonly string[] menuInforDetail =
    {
        gameName + " is a fun, addicting, endless running game.",
        gameName + " — весёлый и затягивающий бесконечный раннер.",
        gameName + " est un jeu de course infinie amusant et addictif.",
        gameName + " ist ein lustiges Endlos-Laufspiel, das süchtig macht.",
        gameName + " es un divertido y adictivo juego de carreras sin fin.",
        gameName + " é um jogo de corrida infinita divertido e viciante.",
        gameName + " هي لعبة جري لا نهائية ممتعة ومسببة للإدمان.",
        gameName + "は、楽しくてやみつきになるエンドレスランゲームです。",
        gameName + "은 재미있고 중독성 있는 끝없는 달리기 게임입니다.",
        gameName + "是一款有趣又令人上瘾的无尽跑酷游戏。",
        gameName + " là một trò chơi chạy bất tận vui nhộn và gây nghiện.",
    };

    /// <summary>
    /// The first words of the score sentence, with no space at the end because the joining code
    /// adds it. With a score of 1200 German starts "Ich habe 1200" and gets its participle,
    /// "erzielt", only from menuInforEnd, so the two lists must be translated together.
    /// </summary>
    public static readonly string[] menuInforStart =
    {
        "I scored",
        "Я набрал",
        "J'ai marqué",
        "Ich habe",
        "He conseguido",
        "Eu fiz",
        "لقد أحرزت",
        "私は",
        "저는",
        "我得了",
        "Tôi đã đạt",
    };

    public static readonly string[] menuInforEnd =
    {
        "points, in " + gameName + ", what about you?",
        "очков в " + gameName + ", а ты?",
        "points dans " + gameName + ", et toi ?",
        "Punkte in " + gameName + " erzielt, und du?",
        "puntos en " + gameName + ", ¿y tú?",
        "pontos no " + gameName + ", e você?",
        "نقطة في " + gameName + "، ماذا عنك؟",
        "点を" + gameName + "で獲得しました。あなたは？",
        "점을 " + gameName + "에서 기록했어요. 당신은요?",
        "分！" + gameName + "里你能得多少分？",
        "điểm trong " + gameName + ", còn bạn thì sao?",
    };

    /// <summary>
    /// Written as one friend speaking to another: French and Russian use the familiar form
    /// ("Viens", "Давай"), while menuNoteInvite addresses the player formally in both. Keep the
    /// tone if the text changes, since its reader is the invited person.
    /// </summary>
    public static readonly string[] menuMessageInvite =
    {
        "Come play this great game!",
        "Давай сыграем в эту классную игру!",
        "Viens jouer à ce super jeu !",
        "Komm und spiel dieses tolle Spiel!",
        "¡Ven a jugar a este juego genial!",
        "Venha jogar este jogo incrível!",
        "تعال والعب هذه اللعبة الرائعة!",
        "この最高のゲームを一緒に遊ぼう！",
        "이 멋진 게임을 함께 해요!",
        "快来玩这款超棒的游戏吧！",
        "Hãy đến chơi trò chơi tuyệt vời này!",
    };

    /// <summary>
    /// Unlike menuInvite it names the friends, so it can stand alone as a title. Languages with
    /// cases or articles change the noun's form, as in Russian "ДРУЗЕЙ" or French "DES AMIS".
    /// </summary>
    public static readonly string[] menuTitleInvite =
    {
        "INVITE FRIENDS",
        "ПРИГЛАСИТЬ ДРУЗЕЙ",
        "INVITER DES AMIS",
        "FREUNDE EINLADEN",
        "INVITAR AMIGOS",
        "CONVIDAR AMIGOS",
        "دعوة الأصدقاء",
        "友達を招待",
        "친구 초대",
        "邀请好友",
        "MỜI BẠN BÈ",
    };

    // ------------------------------------------------------------------
    // The run: banners, guide, revive, online race
    // ------------------------------------------------------------------

    // playBonus / playRoad are the upper and lower line of the bonus-road banner, and
    // playWinTop / playWinDown, playLoseTop / playLoseDown those of the win and lose
    // banners. Each pair is worded so that it reads naturally from top to bottom.
    public static readonly string[] playBonus =
    {
        "BONUS", "БОНУСНАЯ", "ROUTE", "BONUS", "RUTA", "ESTRADA", "طريق", "ボーナス", "보너스", "奖励", "ĐƯỜNG",
    };

    /// <summary>
    /// The names of the pair describe the English order only. French, Spanish, Portuguese, Arabic
    /// and Vietnamese put the noun first, so French has "ROUTE" in playBonus and "BONUS" here.
    /// Swapping entries to match the member names would make the banner read backwards.
    /// </summary>
    public static readonly string[] playRoad =
    {
        "ROAD", "ДОРОГА", "BONUS", "STRECKE", "EXTRA", "BÔNUS", "المكافأة", "ロード", "로드", "赛道", "THƯỞNG",
    };

    /// <summary>
    /// Differs from playLoseTop in one entry only: Russian has the feminine "ТВОЯ" here, to agree
    /// with "ПОБЕДА" below it. That one difference is why the two banners can't share an upper
    /// line.
    /// </summary>
    public static readonly string[] playWinTop =
    {
        "YOU", "ТВОЯ", "TU AS", "DU HAST", "TÚ", "VOCÊ", "لقد", "あなたの", "당신의", "你", "BẠN",
    };

    /// <summary>
    /// Russian has the neuter "ТВОЁ" to go with "ПОРАЖЕНИЕ"; the other ten entries equal those of
    /// playWinTop, so a change to one of them usually belongs in both lists.
    /// </summary>
    public static readonly string[] playLoseTop =
    {
        "YOU", "ТВОЁ", "TU AS", "DU HAST", "TÚ", "VOCÊ", "لقد", "あなたの", "당신의", "你", "BẠN",
    };

    /// <summary>
    /// Completes playWinTop from above: "DU HAST" over "GEWONNEN", "TU AS" over "GAGNÉ". Alone, an
    /// entry may be a bare participle or a noun, so it isn't fit for use as a message by itself.
    /// </summary>
    public static readonly string[] playWinDown =
    {
        "WIN", "ПОБЕДА", "GAGNÉ", "GEWONNEN", "GANAS", "VENCEU", "فزت", "勝ち", "승리", "赢了", "THẮNG",
    };

    /// <summary>
    /// The lower line under playLoseTop, with the same grammar as playWinDown in each language: a
    /// participle in French and German, a present-tense verb in Spanish, a noun in Russian.
    /// </summary>
    public static readonly string[] playLoseDown =
    {
        "LOSE", "ПОРАЖЕНИЕ", "PERDU", "VERLOREN", "PIERDES", "PERDEU", "خسرت", "負け", "패배", "输了", "THUA",
    };

    /// <summary>
    /// The one-line form, which isn't always the two banner lines joined. Russian, French and
    /// Spanish have "ПОБЕДА", "VICTOIRE" and "HAS GANADO", where the banner reads "ТВОЯ ПОБЕДА",
    /// "TU AS GAGNÉ" and "TÚ GANAS".
    /// </summary>
    public static readonly string[] playYouWin =
    {
        "YOU WIN",
        "ПОБЕДА",
        "VICTOIRE",
        "DU HAST GEWONNEN",
        "HAS GANADO",
        "VOCÊ VENCEU",
        "لقد فزت",
        "あなたの勝ち",
        "당신의 승리",
        "你赢了",
        "BẠN THẮNG",
    };

    /// <summary>
    /// Mirrors playYouWin entry by entry, with a noun where that list has a noun ("DÉFAITE" for
    /// "VICTOIRE") and a full sentence where it has one. Keep both lists in the same style when one
    /// is reworded.
    /// </summary>
    public static readonly string[] playYouLose =
    {
        "YOU LOSE",
        "ПОРАЖЕНИЕ",
        "DÉFAITE",
        "DU HAST VERLOREN",
        "HAS PERDIDO",
        "VOCÊ PERDEU",
        "لقد خسرت",
        "あなたの負け",
        "당신의 패배",
        "你输了",
        "BẠN THUA",
    };

    /// <summary>
    /// Lower case, since the word follows a number within a line. Russian has the genitive plural
    /// "монет", the form used after numbers such as 5, 20 or 300.
    /// </summary>
    public static readonly string[] playCoins =
    {
        "coins", "монет", "pièces", "Münzen", "monedas", "moedas", "عملة", "コイン", "코인", "金币", "xu",
    };

    // Every "?" is replaced by the number of wins, so no other question mark may appear.
    public static readonly string[] playWinXTimes =
    {
        "WIN ? TIMES",
        "ПОБЕД: ?",
        "GAGNÉ ? FOIS",
        "? MAL GEWONNEN",
        "GANASTE ? VECES",
        "VENCEU ? VEZES",
        "الفوز ? مرات",
        "? 回勝利",
        "? 회 승리",
        "赢得 ? 次",
        "THẮNG ? LẦN",
    };

    /// <summary>
    /// Looks like playBonus but means a bonus as a reward, and stands on its own. In French, for
    /// example, playBonus holds "ROUTE", so using that list as a title would show the word for
    /// "road".
    /// </summary>
    public static readonly string[] playBonusTitle =
    {
        "BONUS", "БОНУС", "BONUS", "BONUS", "BONIFICACIÓN", "BÔNUS", "مكافأة", "ボーナス", "보너스", "奖励", "PHẦN THƯỞNG",
    };

    /// <summary>
    /// An acknowledgement, not a choice: nothing here is refused, so there is no matching "cancel"
    /// text beside it. The usual spelling differs even between "OKAY" and "OK", and some languages
    /// use a word of their own.
    /// </summary>
    public static readonly string[] playBonusButton =
    {
        "OKAY", "ОК", "D'ACCORD", "OKAY", "VALE", "OK", "حسنًا", "了解", "확인", "好的", "ĐỒNG Ý",
    };

    /// <summary>
    /// The 5000 and the board's name are typed into each entry and come from no constant, unlike
    /// the amount in menuNoteInvite. A different gift means eleven edits here, and the name has to
    /// match the second sheet of heroInfoHoverboard, "Outspace SL".
    /// </summary>
    public static readonly string[] playBonusContent =
    {
        "You get <color=orange>5000</color> coins and unlock the <color=green>Outspace SL</color> for the first time play.",
        "За первую игру вы получаете <color=orange>5000</color> монет и открываете <color=green>Outspace SL</color>.",
        "Pour votre première partie, vous recevez <color=orange>5000</color> pièces et débloquez le <color=green>Outspace SL</color>.",
        "Für dein erstes Spiel erhältst du <color=orange>5000</color> Münzen und schaltest das <color=green>Outspace SL</color> frei.",
        "En tu primera partida recibes <color=orange>5000</color> monedas y desbloqueas el <color=green>Outspace SL</color>.",
        "Na sua primeira partida, você ganha <color=orange>5000</color> moedas e desbloqueia o <color=green>Outspace SL</color>.",
        "في أول مرة تلعب تحصل على <color=orange>5000</color> عملة وتفتح <color=green>Outspace SL</color>.",
        "初回プレイ特典として<color=orange>5000</color>コインを獲得し、<color=green>Outspace SL</color>がアンロックされます。",
        "첫 플레이 보상으로 <color=orange>5000</color>코인을 받고 <color=green>Outspace SL</color>이 잠금 해제됩니다.",
        "首次游戏即可获得<color=orange>5000</color>金币，并解锁<color=green>Outspace SL</color>。",
        "Bạn nhận được <color=orange>5000</color> xu và mở khóa <color=green>Outspace SL</color> khi chơi lần đầu.",
    };

    /// <summary>
    /// The standing record. otherNewHighScore is the announcement that it was beaten, so the two
    /// texts are not interchangeable although both speak of a high score.
    /// </summary>
    public static readonly string[] playHighScore =
    {
        "HIGH SCORE",
        "РЕКОРД",
        "MEILLEUR SCORE",
        "HIGHSCORE",
        "PUNTUACIÓN MÁXIMA",
        "RECORDE",
        "أعلى نتيجة",
        "ハイスコア",
        "최고 점수",
        "最高分",
        "ĐIỂM CAO",
    };

    /// <summary>
    /// The first of four gesture texts that use one verb per language, for instance "Проведите" or
    /// "Vuốt". Rewording the gesture means changing playSwipeRight, playSwipeUp and playSwipeDown
    /// as well, or the guide would switch verbs between steps.
    /// </summary>
    public static readonly string[] playSwipeLeft =
    {
        "Swipe left",
        "Проведите влево",
        "Glissez vers la gauche",
        "Nach links wischen",
        "Desliza a la izquierda",
        "Deslize para a esquerda",
        "اسحب لليسار",
        "左にスワイプ",
        "왼쪽으로 스와이프",
        "向左滑动",
        "Vuốt sang trái",
    };

    /// <summary>
    /// Differs from playSwipeLeft only in the direction word. German, Japanese, Korean and Chinese
    /// put that word before the verb, which is why the sentences are stored whole and not made from
    /// a verb and a direction.
    /// </summary>
    public static readonly string[] playSwipeRight =
    {
        "Swipe right",
        "Проведите вправо",
        "Glissez vers la droite",
        "Nach rechts wischen",
        "Desliza a la derecha",
        "Deslize para a direita",
        "اسحب لليمين",
        "右にスワイプ",
        "오른쪽으로 스와이프",
        "向右滑动",
        "Vuốt sang phải",
    };

    /// <summary>
    /// Vertical gestures take other connecting words than sideways ones: Spanish changes "a la" to
    /// "hacia", and Vietnamese drops "sang". The sideways texts can't be reused with a new
    /// direction word.
    /// </summary>
    public static readonly string[] playSwipeUp =
    {
        "Swipe up",
        "Проведите вверх",
        "Glissez vers le haut",
        "Nach oben wischen",
        "Desliza hacia arriba",
        "Deslize para cima",
        "اسحب للأعلى",
        "上にスワイプ",
        "위로 스와이프",
        "向上滑动",
        "Vuốt lên",
    };

    /// <summary>
    /// The last of the four gestures, parallel to playSwipeUp in each language with only the
    /// direction changed.
    /// </summary>
    public static readonly string[] playSwipeDown =
    {
        "Swipe down",
        "Проведите вниз",
        "Glissez vers le bas",
        "Nach unten wischen",
        "Desliza hacia abajo",
        "Deslize para baixo",
        "اسحب للأسفل",
        "下にスワイプ",
        "아래로 스와이프",
        "向下滑动",
        "Vuốt xuống",
    };

    /// <summary>
    /// The break falls before the coloured item name in each entry, so the name is on the second
    /// line and the tag opens and closes there. The item's words match those of shopHoverboard,
    /// apart from the article that some languages attach.
    /// </summary>
    public static readonly string[] playUseHoverboard =
    {
        "Double tap to\nuse <color=lime>HOVERBOARD</color>",
        "Дважды нажмите, чтобы\nвключить <color=lime>ХОВЕРБОРД</color>",
        "Touchez deux fois pour\nutiliser le <color=lime>HOVERBOARD</color>",
        "Doppelt tippen, um das\n<color=lime>HOVERBOARD</color> zu nutzen",
        "Toca dos veces para\nusar el <color=lime>HOVERBOARD</color>",
        "Toque duas vezes para\nusar o <color=lime>HOVERBOARD</color>",
        "انقر مرتين\nلاستخدام <color=lime>اللوح الطائر</color>",
        "ダブルタップで\n<color=lime>ホバーボード</color>を使用",
        "두 번 탭하여\n<color=lime>호버보드</color> 사용",
        "双击屏幕\n使用<color=lime>悬浮滑板</color>",
        "Chạm hai lần để\ndùng <color=lime>VÁN BAY</color>",
    };

    /// <summary>
    /// Here the coloured name is on the first line, the reverse of playUseHoverboard, because the
    /// second line holds the instruction. It mentions a button with an icon, so the text depends on
    /// the button being drawn that way.
    /// </summary>
    public static readonly string[] playUseHoverbike =
    {
        "To use <color=lime>HOVERBIKE</color>\nTap the button with the icon",
        "Чтобы использовать <color=lime>ХОВЕРБАЙК</color>,\nнажмите кнопку со значком",
        "Pour utiliser la <color=lime>HOVERBIKE</color>\nTouchez le bouton avec l'icône",
        "Um das <color=lime>HOVERBIKE</color> zu nutzen,\ntippe auf die Schaltfläche mit dem Symbol",
        "Para usar la <color=lime>HOVERBIKE</color>\ntoca el botón con el icono",
        "Para usar a <color=lime>HOVERBIKE</color>\ntoque no botão com o ícone",
        "لاستخدام <color=lime>الدراجة الطائرة</color>\nانقر على الزر الذي يحمل الأيقونة",
        "<color=lime>ホバーバイク</color>を使うには\nアイコンのボタンをタップ",
        "<color=lime>호버바이크</color>를 사용하려면\n아이콘 버튼을 탭하세요",
        "使用<color=lime>悬浮摩托</color>\n请点击带有图标的按钮",
        "Để dùng <color=lime>XE BAY</color>\nChạm vào nút có biểu tượng",
    };

    /// <summary>
    /// Two lines with the whole second one in lime, tag included, so the break always comes before
    /// the opening tag. The first line praises the moves and suits the end of the gesture guide.
    /// </summary>
    public static readonly string[] playBeginMove =
    {
        "Gorgeous moves!\n<color=lime>Let's GO!</color>",
        "Отличные движения!\n<color=lime>Вперёд!</color>",
        "Superbes mouvements !\n<color=lime>C'est parti !</color>",
        "Großartige Moves!\n<color=lime>Los geht's!</color>",
        "¡Movimientos geniales!\n<color=lime>¡VAMOS!</color>",
        "Movimentos incríveis!\n<color=lime>VAMOS LÁ!</color>",
        "حركات رائعة!\n<color=lime>هيا بنا!</color>",
        "見事な動き！\n<color=lime>さあ、行こう！</color>",
        "멋진 움직임이에요!\n<color=lime>출발!</color>",
        "动作漂亮！\n<color=lime>出发吧！</color>",
        "Động tác tuyệt vời!\n<color=lime>Bắt đầu thôi!</color>",
    };

    /// <summary>
    /// Spoken by the runner to the player, which is why Russian, French, German and Spanish use the
    /// familiar singular. A formal translation would turn the cry into a message from the game.
    /// </summary>
    public static readonly string[] playSaveMe =
    {
        "Save me!",
        "Спаси меня!",
        "Sauve-moi !",
        "Rette mich!",
        "¡Sálvame!",
        "Me salve!",
        "أنقذني!",
        "助けて！",
        "살려 주세요!",
        "救救我！",
        "Cứu tôi với!",
    };

    /// <summary>
    /// The same strings as menuSetting, kept in an array of its own for the run, so this one can be
    /// reworded without touching the menu, but is also not updated along with it.
    /// </summary>
    public static readonly string[] playSetting =
    {
        "SETTINGS", "НАСТРОЙКИ", "PARAMÈTRES", "EINSTELLUNGEN", "AJUSTES", "CONFIGURAÇÕES", "الإعدادات", "設定", "설정", "设置", "CÀI ĐẶT",
    };

    /// <summary>
    /// German says "main menu" and the others "home" or "start". Spanish and Portuguese differ only
    /// by an accent, so a correction meant for one is easily made on the wrong line.
    /// </summary>
    public static readonly string[] playGoHome =
    {
        "HOME", "ГЛАВНАЯ", "ACCUEIL", "HAUPTMENÜ", "INICIO", "INÍCIO", "الرئيسية", "ホーム", "홈", "主页", "TRANG CHỦ",
    };

    /// <summary>
    /// The phrase stops where the number would follow, and carries neither a placeholder nor a
    /// space at the end. Passing it through a format call would return it unchanged, so the count
    /// has to be appended separately.
    /// </summary>
    public static readonly string[] playStartIn =
    {
        "Resume in",
        "Продолжение через",
        "Reprise dans",
        "Weiter in",
        "Reanudar en",
        "Retomar em",
        "الاستئناف خلال",
        "再開まで",
        "재개까지",
        "继续倒计时",
        "Tiếp tục sau",
    };

    /// <summary>
    /// The colon is part of each entry, with a space before it in French and in full width in
    /// Japanese and Chinese. Code that puts the number after it must not add a colon of its own.
    /// </summary>
    public static readonly string[] playKeyNeed =
    {
        "NEED KEYS:",
        "НУЖНО КЛЮЧЕЙ:",
        "CLÉS REQUISES :",
        "BENÖTIGTE SCHLÜSSEL:",
        "LLAVES NECESARIAS:",
        "CHAVES NECESSÁRIAS:",
        "المفاتيح المطلوبة:",
        "必要なカギ：",
        "필요한 열쇠:",
        "所需钥匙：",
        "CẦN CHÌA KHÓA:",
    };

    // ------------------------------------------------------------------
    // Characters and hoverboards page
    // ------------------------------------------------------------------

    public static readonly string[] heroCharacters =
    {
        "CHARACTERS",
        "ПЕРСОНАЖИ",
        "PERSONNAGES",
        "FIGUREN",
        "PERSONAJES",
        "PERSONAGENS",
        "الشخصيات",
        "キャラクター",
        "캐릭터",
        "角色",
        "NHÂN VẬT",
    };

    /// <summary>
    /// The same eleven strings as shopHoverboard but a different array. That one also serves as a
    /// mystery-box prize name, so an edit there reaches the prize and not this page, and the
    /// reverse holds here.
    /// </summary>
    public static readonly string[] heroHoverboard =
    {
        "HOVERBOARD",
        "ХОВЕРБОРД",
        "HOVERBOARD",
        "HOVERBOARD",
        "HOVERBOARD",
        "HOVERBOARD",
        "اللوح الطائر",
        "ホバーボード",
        "호버보드",
        "悬浮滑板",
        "VÁN BAY",
    };

    /// <summary>
    /// Names no currency, so it fits any price, whereas shopNotEnough speaks of coins. Japanese and
    /// Chinese share the same two characters.
    /// </summary>
    public static readonly string[] heroNotEnough =
    {
        "NOT ENOUGH",
        "НЕДОСТАТОЧНО",
        "INSUFFISANT",
        "NICHT GENUG",
        "INSUFICIENTE",
        "INSUFICIENTE",
        "غير كافٍ",
        "不足",
        "부족",
        "不足",
        "KHÔNG ĐỦ",
    };

    /// <summary>
    /// Russian has the masculine "ВЫБРАН", which agrees with both "персонаж" and "ховерборд", the
    /// two kinds of item on this page. An item with a feminine noun would need another form.
    /// </summary>
    public static readonly string[] heroSelected =
    {
        "SELECTED",
        "ВЫБРАН",
        "SÉLECTIONNÉ",
        "AUSGEWÄHLT",
        "SELECCIONADO",
        "SELECIONADO",
        "محدد",
        "選択中",
        "선택됨",
        "已选择",
        "ĐÃ CHỌN",
    };

    /// <summary>
    /// Masculine in the gendered languages, like heroSelected, and describes an item that is owned
    /// but not the one in use. Spanish and Portuguese have the same word here, though not in
    /// heroSelected.
    /// </summary>
    public static readonly string[] heroUnlocked =
    {
        "UNLOCKED",
        "ОТКРЫТ",
        "DÉBLOQUÉ",
        "FREIGESCHALTET",
        "DESBLOQUEADO",
        "DESBLOQUEADO",
        "مفتوح",
        "解放済み",
        "잠금 해제됨",
        "已解锁",
        "ĐÃ MỞ KHÓA",
    };

    /// <summary>Character profiles in catalogue order (indexed by a character's <c>noteHero</c>).</summary>
    public static readonly string[][] heroInfoHero =
    {
        new[]
        {
            "Name: Max\nMale\nEuropian\n14 years old\nHeight: 145 cm\nWeight: 45 kg\nHobbies: Parkour",
            "Имя: Max\nМужской пол\nЕвропеец\n14 лет\nРост: 145 см\nВес: 45 кг\nХобби: паркур",
            "Nom : Max\nMasculin\nEuropéen\n14 ans\nTaille : 145 cm\nPoids : 45 kg\nLoisirs : parkour",
            "Name: Max\nMännlich\nEuropäer\n14 Jahre alt\nGröße: 145 cm\nGewicht: 45 kg\nHobbys: Parkour",
            "Nombre: Max\nMasculino\nEuropeo\n14 años\nAltura: 145 cm\nPeso: 45 kg\nAficiones: parkour",
            "Nome: Max\nMasculino\nEuropeu\n14 anos\nAltura: 145 cm\nPeso: 45 kg\nHobbies: parkour",
            "الاسم: Max\nذكر\nأوروبي\n14 عامًا\nالطول: 145 سم\nالوزن: 45 كغ\nالهوايات: الباركور",
            "名前：Max\n男性\nヨーロッパ出身\n14歳\n身長：145 cm\n体重：45 kg\n趣味：パルクール",
            "이름: Max\n남성\n유럽인\n14세\n키: 145 cm\n몸무게: 45 kg\n취미: 파쿠르",
            "姓名：Max\n男\n欧洲人\n14岁\n身高：145 厘米\n体重：45 公斤\n爱好：跑酷",
            "Tên: Max\nNam\nNgười châu Âu\n14 tuổi\nChiều cao: 145 cm\nCân nặng: 45 kg\nSở thích: Parkour",
        },
        new[]
        {
            "Name: Stella\nFemale\nAmerican\n13 years old\nHeight: 150 cm\nWeight: 40 kg\nHobbies: Dancing",
            "Имя: Stella\nЖенский пол\nАмериканка\n13 лет\nРост: 150 см\nВес: 40 кг\nХобби: танцы",
            "Nom : Stella\nFéminin\nAméricaine\n13 ans\nTaille : 150 cm\nPoids : 40 kg\nLoisirs : danse",
            "Name: Stella\nWeiblich\nAmerikanerin\n13 Jahre alt\nGröße: 150 cm\nGewicht: 40 kg\nHobbys: Tanzen",
            "Nombre: Stella\nFemenino\nEstadounidense\n13 años\nAltura: 150 cm\nPeso: 40 kg\nAficiones: baile",
            "Nome: Stella\nFeminino\nAmericana\n13 anos\nAltura: 150 cm\nPeso: 40 kg\nHobbies: dança",
            "الاسم: Stella\nأنثى\nأمريكية\n13 عامًا\nالطول: 150 سم\nالوزن: 40 كغ\nالهوايات: الرقص",
            "名前：Stella\n女性\nアメリカ出身\n13歳\n身長：150 cm\n体重：40 kg\n趣味：ダンス",
            "이름: Stella\n여성\n미국인\n13세\n키: 150 cm\n몸무게: 40 kg\n취미: 춤",
            "姓名：Stella\n女\n美国人\n13岁\n身高：150 厘米\n体重：40 公斤\n爱好：跳舞",
            "Tên: Stella\nNữ\nNgười Mỹ\n13 tuổi\nChiều cao: 150 cm\nCân nặng: 40 kg\nSở thích: Khiêu vũ",
        },
        new[]
        {
            "Name: Tadita\nFemale\nNative American\n15 years old\nHeight: 155 cm\nWeight: 44 kg\nHobbies: Horse riding",
            "Имя: Tadita\nЖенский пол\nКоренная американка\n15 лет\nРост: 155 см\nВес: 44 кг\nХобби: верховая езда",
            "Nom : Tadita\nFéminin\nAmérindienne\n15 ans\nTaille : 155 cm\nPoids : 44 kg\nLoisirs : équitation",
            "Name: Tadita\nWeiblich\nAmerikanische Ureinwohnerin\n15 Jahre alt\nGröße: 155 cm\nGewicht: 44 kg\nHobbys: Reiten",
            "Nombre: Tadita\nFemenino\nNativa americana\n15 años\nAltura: 155 cm\nPeso: 44 kg\nAficiones: equitación",
            "Nome: Tadita\nFeminino\nNativa americana\n15 anos\nAltura: 155 cm\nPeso: 44 kg\nHobbies: equitação",
            "الاسم: Tadita\nأنثى\nمن السكان الأصليين لأمريكا\n15 عامًا\nالطول: 155 سم\nالوزن: 44 كغ\nالهوايات: ركوب الخيل",
            "名前：Tadita\n女性\nネイティブアメリカン\n15歳\n身長：155 cm\n体重：44 kg\n趣味：乗馬",
            "이름: Tadita\n여성\n아메리카 원주민\n15세\n키: 155 cm\n몸무게: 44 kg\n취미: 승마",
            "姓名：Tadita\n女\n美洲原住民\n15岁\n身高：155 厘米\n体重：44 公斤\n爱好：骑马",
            "Tên: Tadita\nNữ\nNgười Mỹ bản địa\n15 tuổi\nChiều cao: 155 cm\nCân nặng: 44 kg\nSở thích: Cưỡi ngựa",
        },
        new[]
        {
            "Name: Akio\nMale\nJapanese\n16 years old\nHeight: 162 cm\nWeight: 52 kg\nHobbies: Karate",
            "Имя: Akio\nМужской пол\nЯпонец\n16 лет\nРост: 162 см\nВес: 52 кг\nХобби: карате",
            "Nom : Akio\nMasculin\nJaponais\n16 ans\nTaille : 162 cm\nPoids : 52 kg\nLoisirs : karaté",
            "Name: Akio\nMännlich\nJapaner\n16 Jahre alt\nGröße: 162 cm\nGewicht: 52 kg\nHobbys: Karate",
            "Nombre: Akio\nMasculino\nJaponés\n16 años\nAltura: 162 cm\nPeso: 52 kg\nAficiones: kárate",
            "Nome: Akio\nMasculino\nJaponês\n16 anos\nAltura: 162 cm\nPeso: 52 kg\nHobbies: caratê",
            "الاسم: Akio\nذكر\nياباني\n16 عامًا\nالطول: 162 سم\nالوزن: 52 كغ\nالهوايات: الكاراتيه",
            "名前：Akio\n男性\n日本出身\n16歳\n身長：162 cm\n体重：52 kg\n趣味：空手",
            "이름: Akio\n남성\n일본인\n16세\n키: 162 cm\n몸무게: 52 kg\n취미: 가라테",
            "姓名：Akio\n男\n日本人\n16岁\n身高：162 厘米\n体重：52 公斤\n爱好：空手道",
            "Tên: Akio\nNam\nNgười Nhật\n16 tuổi\nChiều cao: 162 cm\nCân nặng: 52 kg\nSở thích: Karate",
        },
        new[]
        {
            "Name: Runubis\nMale\nEgyptian\n3000 years old\nHeight: 190 cm\nWeight: 80 kg\nHobbies: Guarding treasures",
            "Имя: Runubis\nМужской пол\nЕгиптянин\n3000 лет\nРост: 190 см\nВес: 80 кг\nХобби: охрана сокровищ",
            "Nom : Runubis\nMasculin\nÉgyptien\n3000 ans\nTaille : 190 cm\nPoids : 80 kg\nLoisirs : garder des trésors",
            "Name: Runubis\nMännlich\nÄgypter\n3000 Jahre alt\nGröße: 190 cm\nGewicht: 80 kg\nHobbys: Schätze bewachen",
            "Nombre: Runubis\nMasculino\nEgipcio\n3000 años\nAltura: 190 cm\nPeso: 80 kg\nAficiones: custodiar tesoros",
            "Nome: Runubis\nMasculino\nEgípcio\n3000 anos\nAltura: 190 cm\nPeso: 80 kg\nHobbies: guardar tesouros",
            "الاسم: Runubis\nذكر\nمصري\n3000 عام\nالطول: 190 سم\nالوزن: 80 كغ\nالهوايات: حراسة الكنوز",
            "名前：Runubis\n男性\nエジプト出身\n3000歳\n身長：190 cm\n体重：80 kg\n趣味：宝物の番",
            "이름: Runubis\n남성\n이집트인\n3000세\n키: 190 cm\n몸무게: 80 kg\n취미: 보물 지키기",
            "姓名：Runubis\n男\n埃及人\n3000岁\n身高：190 厘米\n体重：80 公斤\n爱好：守护宝藏",
            "Tên: Runubis\nNam\nNgười Ai Cập\n3000 tuổi\nChiều cao: 190 cm\nCân nặng: 80 kg\nSở thích: Canh giữ kho báu",
        },
        new[]
        {
            "Name: Rock Star\nMale\nBritish\n17 years old\nHeight: 172 cm\nWeight: 60 kg\nHobbies: Electric guitar",
            "Имя: Rock Star\nМужской пол\nБританец\n17 лет\nРост: 172 см\nВес: 60 кг\nХобби: электрогитара",
            "Nom : Rock Star\nMasculin\nBritannique\n17 ans\nTaille : 172 cm\nPoids : 60 kg\nLoisirs : guitare électrique",
            "Name: Rock Star\nMännlich\nBrite\n17 Jahre alt\nGröße: 172 cm\nGewicht: 60 kg\nHobbys: E-Gitarre",
            "Nombre: Rock Star\nMasculino\nBritánico\n17 años\nAltura: 172 cm\nPeso: 60 kg\nAficiones: guitarra eléctrica",
            "Nome: Rock Star\nMasculino\nBritânico\n17 anos\nAltura: 172 cm\nPeso: 60 kg\nHobbies: guitarra elétrica",
            "الاسم: Rock Star\nذكر\nبريطاني\n17 عامًا\nالطول: 172 سم\nالوزن: 60 كغ\nالهوايات: الغيتار الكهربائي",
            "名前：Rock Star\n男性\nイギリス出身\n17歳\n身長：172 cm\n体重：60 kg\n趣味：エレキギター",
            "이름: Rock Star\n남성\n영국인\n17세\n키: 172 cm\n몸무게: 60 kg\n취미: 일렉트릭 기타",
            "姓名：Rock Star\n男\n英国人\n17岁\n身高：172 厘米\n体重：60 公斤\n爱好：电吉他",
            "Tên: Rock Star\nNam\nNgười Anh\n17 tuổi\nChiều cao: 172 cm\nCân nặng: 60 kg\nSở thích: Guitar điện",
        },
        new[]
        {
            "Name: Kiki\nFemale\nKorean\n12 years old\nHeight: 138 cm\nWeight: 33 kg\nHobbies: Singing",
            "Имя: Kiki\nЖенский пол\nКореянка\n12 лет\nРост: 138 см\nВес: 33 кг\nХобби: пение",
            "Nom : Kiki\nFéminin\nCoréenne\n12 ans\nTaille : 138 cm\nPoids : 33 kg\nLoisirs : chant",
            "Name: Kiki\nWeiblich\nKoreanerin\n12 Jahre alt\nGröße: 138 cm\nGewicht: 33 kg\nHobbys: Singen",
            "Nombre: Kiki\nFemenino\nCoreana\n12 años\nAltura: 138 cm\nPeso: 33 kg\nAficiones: canto",
            "Nome: Kiki\nFeminino\nCoreana\n12 anos\nAltura: 138 cm\nPeso: 33 kg\nHobbies: canto",
            "الاسم: Kiki\nأنثى\nكورية\n12 عامًا\nالطول: 138 سم\nالوزن: 33 كغ\nالهوايات: الغناء",
            "名前：Kiki\n女性\n韓国出身\n12歳\n身長：138 cm\n体重：33 kg\n趣味：歌",
            "이름: Kiki\n여성\n한국인\n12세\n키: 138 cm\n몸무게: 33 kg\n취미: 노래",
            "姓名：Kiki\n女\n韩国人\n12岁\n身高：138 厘米\n体重：33 公斤\n爱好：唱歌",
            "Tên: Kiki\nNữ\nNgười Hàn Quốc\n12 tuổi\nChiều cao: 138 cm\nCân nặng: 33 kg\nSở thích: Ca hát",
        },
    };

    // Hoverboard sheet layout per language: name line, then length, width and weight.
    // {0} name, {1} length in cm, {2} width in cm, {3} weight in kg. The last column is
    // the decimal separator the language writes the weight with.
    private static readonly (string Layout, char DecimalSeparator)[] boardSheetLayouts =
    {
        ("{0}\nLength: {1} cm\nWidth: {2} cm\nWeight: {3} kg", '.'),
        ("{0}\nДлина: {1} см\nШирина: {2} см\nВес: {3} кг", ','),
        ("{0}\nLongueur : {1} cm\nLargeur : {2} cm\nPoids : {3} kg", ','),
        ("{0}\nLänge: {1} cm\nBreite: {2} cm\nGewicht: {3} kg", ','),
        ("{0}\nLongitud: {1} cm\nAnchura: {2} cm\nPeso: {3} kg", ','),
        ("{0}\nComprimento: {1} cm\nLargura: {2} cm\nPeso: {3} kg", ','),
        ("{0}\nالطول: {1} سم\nالعرض: {2} سم\nالوزن: {3} كغ", '.'),
        ("{0}\n長さ：{1} cm\n幅：{2} cm\n重さ：{3} kg", '.'),
        ("{0}\n길이: {1} cm\n너비: {2} cm\n무게: {3} kg", '.'),
        ("{0}\n长度：{1} 厘米\n宽度：{2} 厘米\n重量：{3} 公斤", '.'),
        ("{0}\nChiều dài: {1} cm\nChiều rộng: {2} cm\nTrọng lượng: {3} kg", ','),
    };

    /// <summary>Hoverboard sheets in catalogue order (indexed by a board's <c>noteSkis</c>).</summary>
    public static readonly string[][] heroInfoHoverboard =
    {
        BoardSheet("Tourister 2000", 75, 24, 2, 0),
        BoardSheet("Outspace SL", 80, 25, 2, 2),
        BoardSheet("Splitex G Force", 82, 26, 2, 5),
        BoardSheet("Speedster", 78, 23, 1, 8),
        BoardSheet("Impedus Magnus", 90, 28, 3, 1),
        BoardSheet("Hunny Bunny", 70, 22, 1, 6),
        BoardSheet("Rock Guitar", 95, 30, 3, 4),
        BoardSheet("Gold Wings of Horus", 88, 27, 2, 9),
        BoardSheet("Kareta", 76, 24, 2, 1),
        BoardSheet("Turbo GX Sport", 85, 26, 2, 7),
    };

    // Weight is given as whole kilograms and tenths so that it is written with one decimal
    // in every language, whatever the device culture.
    private static string[] BoardSheet(string name, int lengthCm, int widthCm, int weightKg, int weightTenths)
    {
        // Runs while the type initialises, called from heroInfoHoverboard, so boardSheetLayouts
        // has to be declared above that list. Below it the layouts would still be null here, and
        // the failure would make the whole class unusable.
        var sheets = new string[boardSheetLayouts.Length];
        // The number of layouts decides the number of sheets, so one layout per language gives
        // each board one sheet per language, in the same order.
        for (var i = 0; i < sheets.Length; i++)
        {
            // Russian, French, German, Spanish, Portuguese and Vietnamese have the comma; English,
            // Arabic, Japanese, Korean and Chinese have the point.
            var (layout, separator) = boardSheetLayouts[i];
            // Converting the kilograms to text first matters: an int added directly to a char is
            // arithmetic, so 2 + '.' would give 48. With 1 and 8 the result is "1.8" or "1,8". The
            // tenths must be a single digit from 0 to 9, because 12 would be written as "1.12" and
            // read as hundredths.
            var weight = weightKg.ToString(CultureInfo.InvariantCulture) + separator
                + weightTenths.ToString(CultureInfo.InvariantCulture);
            // The name goes in first, so a board name containing "{1}" would itself be filled in
            // by the next step; the present names have none. For Speedster, German gives the name,
            // then "Länge: 78 cm", "Breite: 23 cm" and "Gewicht: 1,8 kg", each on its own line.
            sheets[i] = layout
                .Replace("{0}", name, StringComparison.Ordinal)
                .Replace("{1}", lengthCm.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{2}", widthCm.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{3}", weight, StringComparison.Ordinal);
        }
        // A new array for each call, so boards share no row, and a lookup takes the board first
        // and the language second.
        return sheets;
    }

    // ------------------------------------------------------------------
    // Leaderboard page
    // ------------------------------------------------------------------

    public static readonly string[] topScore =
    {
        "SCORE", "ОЧКИ", "SCORE", "PUNKTE", "PUNTUACIÓN", "PONTUAÇÃO", "النتيجة", "スコア", "점수", "分数", "ĐIỂM",
    };

    /// <summary>
    /// In mixed case and not in capitals like the headings around it, since it takes the place of a
    /// person's name in a row.
    /// </summary>
    public static readonly string[] topNoName =
    {
        "No name", "Без имени", "Sans nom", "Kein Name", "Sin nombre", "Sem nome", "بلا اسم", "名前なし", "이름 없음", "无名", "Không tên",
    };

    /// <summary>
    /// Concerns coins and not points: shop2xMultiplier is the doubling whose Japanese and Chinese
    /// texts speak of the score. The two must not be shortened to a common "double".
    /// </summary>
    public static readonly string[] topDoubleCoin =
    {
        "Double coins",
        "Двойные монеты",
        "Pièces doublées",
        "Doppelte Münzen",
        "Monedas dobles",
        "Moedas em dobro",
        "عملات مضاعفة",
        "コイン倍増",
        "코인 두 배",
        "双倍金币",
        "Nhân đôi xu",
    };

    // Dots are appended by the animated loading label.
    public static readonly string[] topLoading =
    {
        "Loading", "Загрузка", "Chargement", "Laden", "Cargando", "Carregando", "جارٍ التحميل", "読み込み中", "로딩 중", "加载中", "Đang tải",
    };

    /// <summary>
    /// One of three scopes, with topTopCountry and topTopWorld. Japanese, Korean and Chinese build
    /// the three with a common last word for "ranking", so a change to that word belongs in all
    /// three lists.
    /// </summary>
    public static readonly string[] topTopFriend =
    {
        "TOP FRIEND",
        "ЛУЧШИЕ ДРУЗЬЯ",
        "TOP AMIS",
        "TOP FREUNDE",
        "TOP AMIGOS",
        "TOP AMIGOS",
        "أفضل الأصدقاء",
        "フレンドランキング",
        "친구 랭킹",
        "好友排行",
        "TOP BẠN BÈ",
    };

    /// <summary>
    /// Means the best within the player's country, as the Russian, Arabic and Japanese entries say
    /// outright; it doesn't mean a ranking of countries. The English and the short European forms
    /// leave that open, so translate from the fuller ones.
    /// </summary>
    public static readonly string[] topTopCountry =
    {
        "TOP COUNTRY",
        "ЛУЧШИЕ В СТРАНЕ",
        "TOP PAYS",
        "TOP LAND",
        "TOP PAÍS",
        "TOP PAÍS",
        "الأفضل في الدولة",
        "国内ランキング",
        "국가 랭킹",
        "国家排行",
        "TOP QUỐC GIA",
    };

    /// <summary>
    /// The widest of the three scopes. Spanish and Portuguese are the same here, as they are in the
    /// friend and country lists.
    /// </summary>
    public static readonly string[] topTopWorld =
    {
        "TOP WORLD",
        "ЛУЧШИЕ В МИРЕ",
        "TOP MONDE",
        "TOP WELT",
        "TOP MUNDIAL",
        "TOP MUNDIAL",
        "الأفضل في العالم",
        "世界ランキング",
        "세계 랭킹",
        "世界排行",
        "TOP THẾ GIỚI",
    };

    /// <summary>
    /// Has no word for "top" or "ranking", unlike the three lists before it: it names a way of
    /// playing and not a group of people being compared.
    /// </summary>
    public static readonly string[] topTopMultiplayer =
    {
        "MULTIPLAYER",
        "МУЛЬТИПЛЕЕР",
        "MULTIJOUEUR",
        "MEHRSPIELER",
        "MULTIJUGADOR",
        "MULTIJOGADOR",
        "متعدد اللاعبين",
        "マルチプレイ",
        "멀티플레이",
        "多人游戏",
        "NHIỀU NGƯỜI CHƠI",
    };

    /// <summary>
    /// Keeps the service's name in Latin letters except in Arabic, where it is transcribed and
    /// takes a prefix. Word order differs too, so the name can't be added to a general "log in"
    /// text.
    /// </summary>
    public static readonly string[] topLoginFacebook =
    {
        "FACEBOOK LOG IN",
        "ВОЙТИ ЧЕРЕЗ FACEBOOK",
        "CONNEXION FACEBOOK",
        "FACEBOOK-LOGIN",
        "INICIAR SESIÓN CON FACEBOOK",
        "ENTRAR COM FACEBOOK",
        "تسجيل الدخول بفيسبوك",
        "Facebookでログイン",
        "Facebook 로그인",
        "Facebook 登录",
        "ĐĂNG NHẬP FACEBOOK",
    };

    // The login bonus line reads topNoteGetStart + " 10000 " + topNoteGetEnd.
    public static readonly string[] topNoteGetStart =
    {
        "GET", "ПОЛУЧИТЕ", "OBTENEZ", "SOFORT", "CONSIGUE", "GANHE", "احصل على", "すぐに", "즉시", "立即获得", "NHẬN NGAY",
    };

    /// <summary>
    /// What stands on which side of the amount depends on the language. English reads "GET 10000
    /// COINS IMMEDIATELY", German "SOFORT 10000 MÜNZEN ERHALTEN", with "immediately" before the
    /// number and the verb after it. Translate this list and topNoteGetStart as one sentence.
    /// </summary>
    public static readonly string[] topNoteGetEnd =
    {
        "COINS IMMEDIATELY",
        "МОНЕТ СРАЗУ",
        "PIÈCES IMMÉDIATEMENT",
        "MÜNZEN ERHALTEN",
        "MONEDAS AL INSTANTE",
        "MOEDAS NA HORA",
        "عملة فورًا",
        "コインをゲット",
        "코인 받기",
        "金币",
        "XU",
    };

    // ------------------------------------------------------------------
    // Shop
    // ------------------------------------------------------------------

    public static readonly string[] shopButtonBuy =
    {
        "BUY", "КУПИТЬ", "ACHETER", "KAUFEN", "COMPRAR", "COMPRAR", "شراء", "購入", "구매", "购买", "MUA",
    };

    /// <summary>
    /// Names the items as well, for use as a heading; shopButtonBuy is the verb alone. The European
    /// entries start with that same verb, except German, where it comes last.
    /// </summary>
    public static readonly string[] shopBuyItem =
    {
        "BUY ITEMS",
        "КУПИТЬ ПРЕДМЕТЫ",
        "ACHETER DES OBJETS",
        "GEGENSTÄNDE KAUFEN",
        "COMPRAR OBJETOS",
        "COMPRAR ITENS",
        "شراء العناصر",
        "アイテム購入",
        "아이템 구매",
        "购买道具",
        "MUA VẬT PHẨM",
    };

    /// <summary>
    /// German uses the English word, and "upgrades" here means longer-lasting power-ups, as
    /// shopDetailUpgrades explains. Items that are used up belong under shopSingleUse.
    /// </summary>
    public static readonly string[] shopUpgrades =
    {
        "UPGRADES", "УЛУЧШЕНИЯ", "AMÉLIORATIONS", "UPGRADES", "MEJORAS", "MELHORIAS", "الترقيات", "アップグレード", "업그레이드", "升级", "NÂNG CẤP",
    };

    /// <summary>
    /// The Russian entry is a plural adjective that expects "items" after it, while the others are
    /// complete phrases. It therefore works as a heading over several goods and less well beside a
    /// single one.
    /// </summary>
    public static readonly string[] shopSingleUse =
    {
        "SINGLE USE",
        "ОДНОРАЗОВЫЕ",
        "USAGE UNIQUE",
        "EINMALIG",
        "UN SOLO USO",
        "USO ÚNICO",
        "استخدام واحد",
        "使い切り",
        "일회용",
        "一次性",
        "DÙNG MỘT LẦN",
    };

    // The stock line reads shopTotal + " " + count.
    public static readonly string[] shopTotal =
    {
        "Total:", "Всего:", "Total :", "Gesamt:", "Total:", "Total:", "المجموع:", "合計：", "합계:", "总计：", "Tổng:",
    };

    /// <summary>
    /// A short remark without a full stop, unlike the sentences in the item descriptions. It tells
    /// the buyer that the purchase is not kept in stock, so it conflicts with a shopTotal line on
    /// the same item.
    /// </summary>
    public static readonly string[] shopUseRight =
    {
        "Use right after purchase",
        "Используется сразу после покупки",
        "Utilisé dès l'achat",
        "Wird direkt nach dem Kauf verwendet",
        "Se usa justo después de comprar",
        "Usado logo após a compra",
        "يُستخدم فور الشراء",
        "購入後すぐに使用",
        "구매 즉시 사용",
        "购买后立即使用",
        "Dùng ngay sau khi mua",
    };

    /// <summary>
    /// Names the coins as the thing that is missing. For prices in other currencies heroNotEnough
    /// fits better, as it names none.
    /// </summary>
    public static readonly string[] shopNotEnough =
    {
        "Not enough coin",
        "Недостаточно монет",
        "Pas assez de pièces",
        "Nicht genug Münzen",
        "No tienes suficientes monedas",
        "Moedas insuficientes",
        "لا توجد عملات كافية",
        "コインが足りません",
        "코인이 부족합니다",
        "金币不足",
        "Không đủ xu",
    };

    /// <summary>
    /// About how far an item has been upgraded. shopMaxNumber is the limit on how many are owned,
    /// and in most languages the two share the word for "maximum", so they are easily confused when
    /// edited.
    /// </summary>
    public static readonly string[] shopMaxLevel =
    {
        "Maximum level",
        "Максимальный уровень",
        "Niveau maximum",
        "Höchststufe",
        "Nivel máximo",
        "Nível máximo",
        "المستوى الأقصى",
        "最大レベル",
        "최대 레벨",
        "已达最高等级",
        "Cấp tối đa",
    };

    /// <summary>
    /// The limit on a count, where shopMaxLevel limits a level. Chinese phrases both as "maximum
    /// reached", and the others simply name the maximum.
    /// </summary>
    public static readonly string[] shopMaxNumber =
    {
        "Maximum number",
        "Максимальное количество",
        "Quantité maximale",
        "Höchstanzahl",
        "Cantidad máxima",
        "Quantidade máxima",
        "الحد الأقصى للعدد",
        "最大数",
        "최대 수량",
        "已达最大数量",
        "Số lượng tối đa",
    };

    /// <summary>
    /// The same array object is the hoverboard row of otherNameItemBonus, so a change here also
    /// renames the prize. It must stay above that list: initialisers run from top to bottom, and
    /// the row would otherwise be null.
    /// </summary>
    public static readonly string[] shopHoverboard =
    {
        "HOVERBOARD",
        "ХОВЕРБОРД",
        "HOVERBOARD",
        "HOVERBOARD",
        "HOVERBOARD",
        "HOVERBOARD",
        "اللوح الطائر",
        "ホバーボード",
        "호버보드",
        "悬浮滑板",
        "VÁN BAY",
    };

    /// <summary>
    /// Japanese and Chinese write the same two characters. The contents are described in
    /// shopDetailChestbox, where the thing is called a gift box and not a chest.
    /// </summary>
    public static readonly string[] shopChestBox =
    {
        "CHEST BOX", "СУНДУК", "COFFRE", "TRUHE", "COFRE", "BAÚ", "صندوق الكنز", "宝箱", "보물 상자", "宝箱", "RƯƠNG BÁU",
    };

    /// <summary>
    /// Shared by reference as the headstart row of otherNameItemBonus, and so it has to be declared
    /// before it. The action name in controlsActions is a separate copy in mixed case and doesn't
    /// follow an edit made here.
    /// </summary>
    public static readonly string[] shopHeadStart =
    {
        "HEADSTART",
        "СТАРТОВЫЙ РЫВОК",
        "DÉPART RAPIDE",
        "STARTVORTEIL",
        "SALIDA RÁPIDA",
        "LARGADA RÁPIDA",
        "بداية سريعة",
        "ヘッドスタート",
        "헤드 스타트",
        "快速起跑",
        "KHỞI ĐẦU NHANH",
    };

    /// <summary>
    /// Also the last row of otherNameItemBonus, by reference, with the same need to stand above it.
    /// controlsActions repeats the words in mixed case as texts of their own, so renaming the item
    /// takes two edits.
    /// </summary>
    public static readonly string[] shopScoreBooster =
    {
        "SCOREBOOSTER",
        "УСИЛИТЕЛЬ ОЧКОВ",
        "BOOST DE SCORE",
        "PUNKTEBOOSTER",
        "POTENCIADOR DE PUNTOS",
        "TURBO DE PONTOS",
        "معزز النقاط",
        "スコアブースター",
        "점수 부스터",
        "分数加成",
        "TĂNG ĐIỂM",
    };

    /// <summary>
    /// English, French, German and Portuguese share the borrowed word, while Spanish, Russian and
    /// Vietnamese describe the device in two or more words and need a wider label.
    /// </summary>
    public static readonly string[] shopJetpack =
    {
        "JETPACK",
        "РЕАКТИВНЫЙ РАНЕЦ",
        "JETPACK",
        "JETPACK",
        "MOCHILA PROPULSORA",
        "JETPACK",
        "حقيبة نفاثة",
        "ジェットパック",
        "제트팩",
        "喷气背包",
        "BA LÔ PHẢN LỰC",
    };

    /// <summary>
    /// The prefix is joined in three ways: as a separate word, with a hyphen in German, and as part
    /// of one word in Russian, Spanish and Portuguese. It can't be split off as a common text.
    /// </summary>
    public static readonly string[] shopSneaker =
    {
        "SUPER SNEAKER",
        "СУПЕРКРОССОВКИ",
        "SUPER BASKETS",
        "SUPER-SNEAKER",
        "SUPERZAPATILLAS",
        "SUPERTÊNIS",
        "حذاء خارق",
        "スーパースニーカー",
        "슈퍼 운동화",
        "超级跑鞋",
        "GIÀY SIÊU CẤP",
    };

    /// <summary>
    /// Uses each language's word for coins from playCoins, inflected or compounded where needed, as
    /// in "MÜNZMAGNET". If the currency is renamed, this entry changes along with that list.
    /// </summary>
    public static readonly string[] shopCoinMagnet =
    {
        "COIN MAGNET",
        "МАГНИТ ДЛЯ МОНЕТ",
        "AIMANT À PIÈCES",
        "MÜNZMAGNET",
        "IMÁN DE MONEDAS",
        "ÍMÃ DE MOEDAS",
        "مغناطيس العملات",
        "コインマグネット",
        "코인 자석",
        "金币磁铁",
        "NAM CHÂM HÚT XU",
    };

    /// <summary>
    /// The factor 2 is typed into the text, so it says nothing about the value the game applies,
    /// and a different factor means editing the entries. Japanese and Chinese also say what is
    /// multiplied: the score.
    /// </summary>
    public static readonly string[] shop2xMultiplier =
    {
        "2X MULTIPLIER",
        "МНОЖИТЕЛЬ 2X",
        "MULTIPLICATEUR 2X",
        "2X-MULTIPLIKATOR",
        "MULTIPLICADOR 2X",
        "MULTIPLICADOR 2X",
        "مضاعف 2X",
        "スコア2倍",
        "2배 배율",
        "2倍积分",
        "HỆ SỐ NHÂN 2X",
    };

    /// <summary>
    /// shopDetailHeadstart and playUseHoverbike refer to this vehicle by the same word, so a new
    /// name has to be entered in those lists too, or the headstart would promise something the shop
    /// doesn't show.
    /// </summary>
    public static readonly string[] shopHoverbike =
    {
        "HOVERBIKE",
        "ХОВЕРБАЙК",
        "HOVERBIKE",
        "HOVERBIKE",
        "HOVERBIKE",
        "HOVERBIKE",
        "الدراجة الطائرة",
        "ホバーバイク",
        "호버바이크",
        "悬浮摩托",
        "XE BAY",
    };

    /// <summary>
    /// Names no item, so one sentence can stand under any upgrade that lengthens an effect. It
    /// wouldn't fit one that changes strength or number.
    /// </summary>
    public static readonly string[] shopDetailUpgrades =
    {
        "Increase time to use",
        "Увеличивает время действия",
        "Augmente la durée d'utilisation",
        "Verlängert die Wirkungsdauer",
        "Aumenta el tiempo de uso",
        "Aumenta o tempo de uso",
        "يزيد مدة الاستخدام",
        "使用時間が延びる",
        "사용 시간 증가",
        "延长使用时间",
        "Tăng thời gian sử dụng",
    };

    /// <summary>
    /// States a rule of the run, that a crash on the board doesn't end it. If the game's handling
    /// of crashes changes, this promise has to change with it.
    /// </summary>
    public static readonly string[] shopDetailHoverboard =
    {
        "If you hit an object while riding a hoverboard, your run won't end.",
        "Если вы врежетесь в препятствие, катаясь на ховерборде, забег не закончится.",
        "Si vous heurtez un obstacle en hoverboard, votre course ne s'arrête pas.",
        "Wenn du auf dem Hoverboard gegen ein Hindernis prallst, endet dein Lauf nicht.",
        "Si chocas con un objeto mientras vas en hoverboard, tu carrera no terminará.",
        "Se você bater em um objeto enquanto estiver no hoverboard, sua corrida não termina.",
        "إذا اصطدمت بجسم أثناء ركوب اللوح الطائر، فلن تنتهي جولتك.",
        "ホバーボードに乗っている間は、障害物にぶつかってもランが終わりません。",
        "호버보드를 타는 동안에는 장애물에 부딪혀도 달리기가 끝나지 않습니다.",
        "乘坐悬浮滑板时撞到障碍物，跑酷也不会结束。",
        "Nếu bạn va vào vật cản khi đang đi ván bay, lượt chạy sẽ không kết thúc.",
    };

    /// <summary>
    /// The examples follow the order of the first three prize kinds in otherNameItemBonus: coins,
    /// keys, hoverboards. "And more" covers the remaining two, so a new prize kind doesn't force a
    /// new text, but dropping one of the three does.
    /// </summary>
    public static readonly string[] shopDetailChestbox =
    {
        "It is a mystery gift box, with ramdom prizes inside, such as, coins, keys, hoverboards and more.",
        "Это загадочная подарочная коробка со случайными призами внутри: монетами, ключами, ховербордами и не только.",
        "C'est une boîte cadeau mystère contenant des prix aléatoires : pièces, clés, hoverboards et bien plus.",
        "Eine geheimnisvolle Geschenkbox mit zufälligen Preisen wie Münzen, Schlüsseln, Hoverboards und mehr.",
        "Es una caja de regalo misteriosa con premios aleatorios, como monedas, llaves, hoverboards y mucho más.",
        "É uma caixa de presente misteriosa com prêmios aleatórios, como moedas, chaves, hoverboards e muito mais.",
        "صندوق هدايا غامض يحتوي على جوائز عشوائية، مثل العملات والمفاتيح والألواح الطائرة والمزيد.",
        "ランダムな賞品が入ったミステリーギフトボックスです。コイン、カギ、ホバーボードなどが手に入ります。",
        "코인, 열쇠, 호버보드 등 무작위 상품이 들어 있는 미스터리 선물 상자입니다.",
        "这是一个神秘礼盒，里面装有随机奖品，例如金币、钥匙、悬浮滑板等。",
        "Đây là hộp quà bí ẩn chứa phần thưởng ngẫu nhiên, như xu, chìa khóa, ván bay và nhiều thứ khác.",
    };

    /// <summary>
    /// The same array serves as the headstart row of otherInfoItemBonus, so the shop and the prize
    /// card always show the same sentence, and it must be declared above that list. It explains the
    /// item through the hoverbike, the vehicle of shopHoverbike.
    /// </summary>
    public static readonly string[] shopDetailHeadstart =
    {
        "Lets you use HOVERBIKE at any time.",
        "Позволяет в любой момент использовать ХОВЕРБАЙК.",
        "Vous permet d'utiliser la HOVERBIKE à tout moment.",
        "Damit kannst du jederzeit das HOVERBIKE nutzen.",
        "Te permite usar la HOVERBIKE en cualquier momento.",
        "Permite usar a HOVERBIKE a qualquer momento.",
        "يتيح لك استخدام الدراجة الطائرة في أي وقت.",
        "いつでもホバーバイクを使えます。",
        "언제든지 호버바이크를 사용할 수 있습니다.",
        "可随时使用悬浮摩托。",
        "Cho phép bạn dùng XE BAY bất cứ lúc nào.",
    };

    /// <summary>
    /// Not shared with the mystery box, unlike the headstart text: the last row of
    /// otherInfoItemBonus has its own, shorter wording. Editing this list leaves that prize card as
    /// it was.
    /// </summary>
    public static readonly string[] shopDetailScoreBooster =
    {
        "Boost your score while running.",
        "Увеличивает очки во время бега.",
        "Augmente votre score pendant la course.",
        "Steigert deine Punkte beim Laufen.",
        "Aumenta tu puntuación mientras corres.",
        "Aumenta sua pontuação enquanto corre.",
        "يعزز نتيجتك أثناء الركض.",
        "走っている間のスコアをアップします。",
        "달리는 동안 점수를 높여 줍니다.",
        "奔跑时提升你的分数。",
        "Tăng điểm của bạn khi đang chạy.",
    };

    // ------------------------------------------------------------------
    // High score, mystery box
    // ------------------------------------------------------------------

    public static readonly string[] otherNewHighScore =
    {
        "NEW HIGH SCORE",
        "НОВЫЙ РЕКОРД",
        "NOUVEAU POINT ÉLEVÉ",
        "NEUES HOCHSPIEL",
        "NUEVA PUNTUACIÓN",
        "NOVA PONTUAÇÃO",
        "درجة عالية جديدة",
        "新 ハイスコア",
        "새로운 최고 점수",
        "新高分",
        "ĐIỂM KỶ LỤC MỚI",
    };

    /// <summary>
    /// Uses the same word for "tap" as otherTapOpen in each language, so the two prompts read
    /// alike. It ends without punctuation, because it only waits for the player.
    /// </summary>
    public static readonly string[] otherTapContinue =
    {
        "Tap to continue",
        "Нажмите, чтобы продолжить",
        "Appuyez pour continuer",
        "Tippen zum Fortfahren",
        "Toca para continuar",
        "Toque para continuar",
        "انقر للمتابعة",
        "タップして続ける",
        "탭하여 계속",
        "点击继续",
        "Chạm để tiếp tục",
    };

    /// <summary>
    /// The more eager prompt, with an exclamation mark in the style of each language. Only this
    /// ending and the verb after "tap" set it apart from otherTapContinue.
    /// </summary>
    public static readonly string[] otherTapOpen =
    {
        "Tap to open!",
        "Нажмите, чтобы открыть!",
        "Appuyez pour ouvrir !",
        "Zum Öffnen tippen!",
        "¡Toca para abrir!",
        "Toque para abrir!",
        "انقر للفتح!",
        "タップして開ける！",
        "탭하여 열기!",
        "点击打开！",
        "Chạm để mở!",
    };

    /// <summary>
    /// Mystery-box prize names by prize kind: 0 coins, 1 keys, 2 hoverboard,
    /// 3 headstart, 4 score booster. The box shows them after the amount,
    /// as in "300 COIN PACKAGE" or "2x HOVERBOARD".
    /// </summary>
    public static readonly string[][] otherNameItemBonus =
    {
        new[]
        {
            "COIN PACKAGE",
            "НАБОР МОНЕТ",
            "PACK DE PIÈCES",
            "MÜNZPAKET",
            "PAQUETE DE MONEDAS",
            "PACOTE DE MOEDAS",
            "حزمة عملات",
            "コインパック",
            "코인 패키지",
            "金币礼包",
            "GÓI XU",
        },
        new[]
        {
            "KEY PACKAGE",
            "НАБОР КЛЮЧЕЙ",
            "PACK DE CLÉS",
            "SCHLÜSSELPAKET",
            "PAQUETE DE LLAVES",
            "PACOTE DE CHAVES",
            "حزمة مفاتيح",
            "カギパック",
            "열쇠 패키지",
            "钥匙礼包",
            "GÓI CHÌA KHÓA",
        },
        shopHoverboard,
        shopHeadStart,
        shopScoreBooster,
    };

    /// <summary>Mystery-box prize descriptions, in the same prize-kind order as <see cref="otherNameItemBonus"/>.</summary>
    public static readonly string[][] otherInfoItemBonus =
    {
        new[]
        {
            "You can use it to shop for items and upgrades.",
            "Их можно потратить на предметы и улучшения.",
            "Utilisez-les pour acheter des objets et des améliorations.",
            "Damit kannst du Gegenstände und Upgrades kaufen.",
            "Puedes usarlas para comprar objetos y mejoras.",
            "Use-as para comprar itens e melhorias.",
            "يمكنك استخدامها لشراء العناصر والترقيات.",
            "アイテムやアップグレードの購入に使えます。",
            "아이템과 업그레이드를 구매할 때 사용할 수 있습니다.",
            "可用于购买道具和升级。",
            "Bạn có thể dùng để mua vật phẩm và nâng cấp.",
        },
        new[]
        {
            "Helps you revive when you crash.",
            "Помогают продолжить забег после столкновения.",
            "Vous permettent de revivre après un accident.",
            "Damit machst du nach einem Unfall weiter.",
            "Te ayudan a revivir cuando chocas.",
            "Ajudam você a reviver quando bate.",
            "تساعدك على العودة إلى الجري عند الاصطدام.",
            "クラッシュしたときに復活できます。",
            "충돌했을 때 부활할 수 있게 해 줍니다.",
            "撞车时可帮助你复活。",
            "Giúp bạn hồi sinh khi bị va chạm.",
        },
        new[]
        {
            "Double-click to use when you are running.",
            "Дважды нажмите во время бега, чтобы использовать.",
            "Touchez deux fois pendant la course pour l'utiliser.",
            "Tippe beim Laufen doppelt, um es zu nutzen.",
            "Toca dos veces mientras corres para usarlo.",
            "Toque duas vezes enquanto corre para usar.",
            "انقر مرتين أثناء الركض لاستخدامه.",
            "走っている間にダブルタップで使用します。",
            "달리는 중에 두 번 탭하여 사용합니다.",
            "奔跑时双击即可使用。",
            "Chạm hai lần khi đang chạy để sử dụng.",
        },
        shopDetailHeadstart,
        new[]
        {
            "Boost your score on the go.",
            "Увеличивает очки прямо на бегу.",
            "Augmente votre score en pleine course.",
            "Steigert deine Punkte unterwegs.",
            "Aumenta tu puntuación sobre la marcha.",
            "Aumente sua pontuação em movimento.",
            "عزز نتيجتك أثناء اللعب.",
            "走りながらスコアをアップ。",
            "달리면서 점수를 높여 보세요.",
            "在奔跑中提升分数。",
            "Tăng điểm ngay khi đang chạy.",
        },
    };

    // ------------------------------------------------------------------
    // Reminder notification
    // ------------------------------------------------------------------

    public static readonly string[] notifiTitle =
    {
        gameName, gameName, gameName, gameName, gameName, gameName, gameName, gameName, gameName, gameName, gameName,
    };

    /// <summary>
    /// The body under notifiTitle. It is read outside the game, so the entries contain no colour
    /// tags, which only the game's own text widgets would render, and no placeholders left to fill.
    /// </summary>
    public static readonly string[] notifiContent =
    {
        "You can be the best! Hurry back and put your skills at test!",
        "Ты можешь стать лучшим! Скорее возвращайся и испытай свои навыки!",
        "Tu peux être le meilleur ! Reviens vite mettre tes talents à l'épreuve !",
        "Du kannst der Beste sein! Komm schnell zurück und stell dein Können auf die Probe!",
        "¡Puedes ser el mejor! ¡Vuelve pronto y pon a prueba tus habilidades!",
        "Você pode ser o melhor! Volte logo e teste suas habilidades!",
        "يمكنك أن تكون الأفضل! عُد بسرعة واختبر مهاراتك!",
        "君ならトップになれる！早く戻って腕前を試そう！",
        "당신이 최고가 될 수 있어요! 어서 돌아와 실력을 시험해 보세요!",
        "你可以成为最强者！快回来检验你的技术吧！",
        "Bạn có thể là người giỏi nhất! Hãy nhanh quay lại và thử thách kỹ năng của mình!",
    };

    // ------------------------------------------------------------------
    // House advert cards ({0}: whole seconds)
    // ------------------------------------------------------------------

    public static readonly string[] adCloseIn =
    {
        "Close in {0}",
        "Закрыть через {0} с",
        "Fermer dans {0} s",
        "Schließen in {0} s",
        "Cerrar en {0} s",
        "Fechar em {0} s",
        "إغلاق بعد {0} ث",
        "{0}秒後に閉じる",
        "{0}초 후 닫기",
        "{0} 秒后关闭",
        "Đóng sau {0} giây",
    };

    /// <summary>
    /// The number stands in the middle, so the text must be filled in and not appended to: 5 gives
    /// "Reward in 5 s" and "ごほうびまであと5秒". The unit follows the placeholder inside the entry, so the
    /// value passed in should be the bare number.
    /// </summary>
    public static readonly string[] adRewardIn =
    {
        "Reward in {0} s",
        "Награда через {0} с",
        "Récompense dans {0} s",
        "Belohnung in {0} s",
        "Recompensa en {0} s",
        "Recompensa em {0} s",
        "المكافأة بعد {0} ث",
        "ごほうびまであと{0}秒",
        "{0}초 후 보상",
        "{0} 秒后获得奖励",
        "Nhận thưởng sau {0} giây",
    };

    /// <summary>
    /// What adRewardIn counts down to. It has no placeholder and names no amount, so it is true for
    /// any kind of reward.
    /// </summary>
    public static readonly string[] adRewardEarned =
    {
        "REWARD EARNED!",
        "НАГРАДА ПОЛУЧЕНА!",
        "RÉCOMPENSE GAGNÉE !",
        "BELOHNUNG VERDIENT!",
        "¡RECOMPENSA CONSEGUIDA!",
        "RECOMPENSA GANHA!",
        "حصلت على المكافأة!",
        "ごほうびゲット！",
        "보상 획득!",
        "奖励到手！",
        "ĐÃ NHẬN THƯỞNG!",
    };

    /// <summary>
    /// The first word is typed in capitals in each entry and doesn't come from gameName, so
    /// renaming the game leaves these untouched. Only the part after the dot is translated.
    /// </summary>
    public static readonly string[] adRewardedTag =
    {
        "VELOTRAX · REWARDED",
        "VELOTRAX · НАГРАДА",
        "VELOTRAX · RÉCOMPENSE",
        "VELOTRAX · BELOHNUNG",
        "VELOTRAX · RECOMPENSA",
        "VELOTRAX · RECOMPENSA",
        "VELOTRAX · مكافأة",
        "VELOTRAX · ごほうび動画",
        "VELOTRAX · 보상형 광고",
        "VELOTRAX · 奖励视频",
        "VELOTRAX · CÓ THƯỞNG",
    };

    /// <summary>The action button of a card that names none.</summary>
    public static readonly string[] adOpen =
    {
        "OPEN", "ОТКРЫТЬ", "OUVRIR", "ÖFFNEN", "ABRIR", "ABRIR", "افتح", "開く", "열기", "打开", "MỞ",
    };

    /// <summary>The character page's button to the leaderboards.</summary>
    public static readonly string[] heroRank =
    {
        "RANK", "РЕЙТИНГ", "CLASSEMENT", "RANGLISTE", "RANKING", "RANKING", "الترتيب", "ランキング", "랭킹", "排行榜", "XẾP HẠNG",
    };

    /// <summary>The free-reward dialogs' button that plays the rewarded video.</summary>
    public static readonly string[] menuWatchVideo =
    {
        "WATCH", "СМОТРЕТЬ", "REGARDER", "ANSEHEN", "VER", "ASSISTIR", "شاهد", "見る", "시청", "观看", "XEM",
    };

    // ------------------------------------------------------------------
    // Controls page (rebinding keys and pad buttons, frame pacing)
    // {0} is an action's name or a key's, {1} an action's name
    // ------------------------------------------------------------------

    public static readonly string[] controlsTitle =
    {
        "Controls", "Управление", "Commandes", "Steuerung", "Controles", "Controles", "التحكم", "操作設定", "조작 설정", "操作设置", "Điều khiển",
    };

    /// <summary>
    /// Sits beside controlsPad as the name of one of two input devices. Spanish and Portuguese
    /// agree here but not in that list.
    /// </summary>
    public static readonly string[] controlsKeyboard =
    {
        "Keyboard", "Клавиатура", "Clavier", "Tastatur", "Teclado", "Teclado", "لوحة المفاتيح", "キーボード", "키보드", "键盘", "Bàn phím",
    };

    /// <summary>
    /// Portuguese "Controle" differs by one letter from its page title "Controles" in
    /// controlsTitle, so check which list you are in before correcting either.
    /// </summary>
    public static readonly string[] controlsPad =
    {
        "Pad", "Геймпад", "Manette", "Gamepad", "Mando", "Controle", "يد التحكم", "パッド", "게임패드", "手柄", "Tay cầm",
    };

    /// <summary>The run's actions in the order of <c>InputAction</c>: left, right, jump, roll, hoverboard, pause, head start, score booster.</summary>
    public static readonly string[][] controlsActions =
    {
        new[] { "Left", "Влево", "Gauche", "Links", "Izquierda", "Esquerda", "يسار", "左へ", "왼쪽", "向左", "Sang trái" },
        new[] { "Right", "Вправо", "Droite", "Rechts", "Derecha", "Direita", "يمين", "右へ", "오른쪽", "向右", "Sang phải" },
        new[] { "Jump", "Прыжок", "Sauter", "Springen", "Saltar", "Pular", "قفز", "ジャンプ", "점프", "跳跃", "Nhảy" },
        new[] { "Roll", "Кувырок", "Roulade", "Rollen", "Rodar", "Rolar", "تدحرج", "ローリング", "구르기", "翻滚", "Lộn nhào" },
        new[] { "Hoverboard", "Ховерборд", "Hoverboard", "Hoverboard", "Hoverboard", "Hoverboard", "لوح طائر", "ホバーボード", "호버보드", "悬浮滑板", "Ván bay" },
        new[] { "Pause", "Пауза", "Pause", "Pause", "Pausa", "Pausa", "إيقاف مؤقت", "ポーズ", "일시 정지", "暂停", "Tạm dừng" },
        new[] { "Head start", "Стартовый рывок", "Départ rapide", "Startvorteil", "Salida rápida", "Largada rápida", "بداية سريعة", "ヘッドスタート", "헤드 스타트", "快速起跑", "Khởi đầu nhanh" },
        new[] { "Score booster", "Усилитель очков", "Boost de score", "Punktebooster", "Potenciador de puntos", "Turbo de pontos", "معزز النقاط", "スコアブースター", "점수 부스터", "分数加成", "Tăng điểm" },
    };

    /// <summary>
    /// {0} takes the action's name, as in "Jump: press a key (Escape cancels)". It opens each
    /// entry, so the name can keep the capital it has in controlsActions. The cancel hint names the
    /// Escape key in words in Arabic and by its key label elsewhere.
    /// </summary>
    public static readonly string[] controlsPressKey =
    {
        "{0}: press a key (Escape cancels)",
        "{0}: нажмите клавишу (Esc — отмена)",
        "{0} : appuyez sur une touche (Échap annule)",
        "{0}: Taste drücken (Esc bricht ab)",
        "{0}: pulsa una tecla (Esc cancela)",
        "{0}: pressione uma tecla (Esc cancela)",
        "{0}: اضغط مفتاحًا (مفتاح الخروج للإلغاء)",
        "{0}：キーを押してください（Escでキャンセル）",
        "{0}: 키를 누르세요 (Esc로 취소)",
        "{0}：请按一个键（Esc 取消）",
        "{0}: nhấn một phím (Esc để hủy)",
    };

    /// <summary>
    /// The same sentence as controlsPressKey for a pad button. The way out is still the Escape key,
    /// which is on the keyboard, so the hint stays true only while that key is listened to during
    /// this prompt as well.
    /// </summary>
    public static readonly string[] controlsPressButton =
    {
        "{0}: press a pad button (Escape cancels)",
        "{0}: нажмите кнопку геймпада (Esc — отмена)",
        "{0} : appuyez sur un bouton de manette (Échap annule)",
        "{0}: Gamepad-Taste drücken (Esc bricht ab)",
        "{0}: pulsa un botón del mando (Esc cancela)",
        "{0}: pressione um botão do controle (Esc cancela)",
        "{0}: اضغط زرًا في يد التحكم (مفتاح الخروج للإلغاء)",
        "{0}：パッドのボタンを押してください（Escでキャンセル）",
        "{0}: 게임패드 버튼을 누르세요 (Esc로 취소)",
        "{0}：请按手柄按键（Esc 取消）",
        "{0}: nhấn một nút tay cầm (Esc để hủy)",
    };

    /// <summary>
    /// Reports that the reset has happened; controlsReset is the button text that asks for it. It
    /// names no device, so it doesn't say whether keys, pad buttons or both were restored.
    /// </summary>
    public static readonly string[] controlsDefaultsRestored =
    {
        "Defaults restored",
        "Исходные настройки восстановлены",
        "Valeurs par défaut rétablies",
        "Standardbelegung wiederhergestellt",
        "Valores predeterminados restaurados",
        "Padrões restaurados",
        "تمت استعادة الإعدادات الافتراضية",
        "初期設定に戻しました",
        "기본값으로 되돌렸습니다",
        "已恢复默认设置",
        "Đã khôi phục mặc định",
    };

    /// <summary>
    /// Russian and most of the Romance entries are neutral past forms without a subject, so the
    /// message fits whatever was cleared. Japanese and Korean use full verb forms instead.
    /// </summary>
    public static readonly string[] controlsCleared =
    {
        "Cleared", "Очищено", "Effacé", "Gelöscht", "Borrado", "Apagado", "تم المسح", "解除しました", "지웠습니다", "已清除", "Đã xóa",
    };

    /// <summary>
    /// Takes two values: {0} is the key and {1} the action that already has it, giving "Refused:
    /// Space is already Jump". The action is quoted in most languages, because a bare verb would
    /// blur into the sentence. Korean gives both forms of the particle after {0}, since the right
    /// one depends on the last sound of the key's name.
    /// </summary>
    public static readonly string[] controlsRefusedTaken =
    {
        "Refused: {0} is already {1}",
        "Нельзя: {0} уже занята действием «{1}»",
        "Refusé : {0} sert déjà à « {1} »",
        "Abgelehnt: {0} ist schon „{1}“",
        "Rechazado: {0} ya es «{1}»",
        "Recusado: {0} já é “{1}”",
        "مرفوض: {0} مستخدم بالفعل لـ«{1}»",
        "設定できません：{0} は「{1}」に使われています",
        "설정할 수 없음: {0}은(는) 이미 '{1}'에 쓰입니다",
        "无法设置：{0} 已用于“{1}”",
        "Không thể gán: {0} đã dùng cho “{1}”",
    };

    /// <summary>
    /// Takes only the key's name. The reason differs from controlsRefusedTaken: here the key
    /// belongs to the menus and not to another action, so freeing an action wouldn't help the
    /// player.
    /// </summary>
    public static readonly string[] controlsRefusedMenus =
    {
        "Refused: {0} is kept for the menus",
        "Нельзя: {0} нужна для меню",
        "Refusé : {0} est réservée aux menus",
        "Abgelehnt: {0} ist für die Menüs reserviert",
        "Rechazado: {0} está reservada para los menús",
        "Recusado: {0} é reservada para os menus",
        "مرفوض: {0} محجوز للقوائم",
        "設定できません：{0} はメニュー用です",
        "설정할 수 없음: {0}은(는) 메뉴 전용입니다",
        "无法设置：{0} 为菜单专用",
        "Không thể gán: {0} dành cho menu",
    };

    /// <summary>
    /// Goes with controlsPressButton: the input named in {0} came from something other than a pad.
    /// controlsRefusedNotKey is the same message in the opposite direction, and mixing them up
    /// would tell the player the reverse.
    /// </summary>
    public static readonly string[] controlsRefusedNotPad =
    {
        "Refused: {0} is not a pad button",
        "Нельзя: {0} — не кнопка геймпада",
        "Refusé : {0} n'est pas un bouton de manette",
        "Abgelehnt: {0} ist keine Gamepad-Taste",
        "Rechazado: {0} no es un botón del mando",
        "Recusado: {0} não é um botão do controle",
        "مرفوض: {0} ليس زرًا في يد التحكم",
        "設定できません：{0} はパッドのボタンではありません",
        "설정할 수 없음: {0}은(는) 게임패드 버튼이 아닙니다",
        "无法设置：{0} 不是手柄按键",
        "Không thể gán: {0} không phải nút tay cầm",
    };

    /// <summary>
    /// Goes with controlsPressKey, as controlsRefusedNotPad goes with the pad prompt. French and
    /// German use feminine nouns for "key", so the article can't be copied from the pad list
    /// without a look at the noun.
    /// </summary>
    public static readonly string[] controlsRefusedNotKey =
    {
        "Refused: {0} is not a key",
        "Нельзя: {0} — не клавиша",
        "Refusé : {0} n'est pas une touche",
        "Abgelehnt: {0} ist keine Taste",
        "Rechazado: {0} no es una tecla",
        "Recusado: {0} não é uma tecla",
        "مرفوض: {0} ليس مفتاحًا",
        "設定できません：{0} はキーではありません",
        "설정할 수 없음: {0}은(는) 키가 아닙니다",
        "无法设置：{0} 不是键盘按键",
        "Không thể gán: {0} không phải là phím",
    };

    /// <summary>
    /// Here {0} is the value of the setting and not a key or an action. It comes last in each
    /// entry, after the colon, so a word or a number fits without changing the sentence.
    /// </summary>
    public static readonly string[] controlsFrameCap =
    {
        "Frame cap: {0}",
        "Лимит кадров: {0}",
        "Limite d'images : {0}",
        "FPS-Limit: {0}",
        "Límite de FPS: {0}",
        "Limite de FPS: {0}",
        "حد الإطارات: {0}",
        "フレーム上限：{0}",
        "프레임 제한: {0}",
        "帧率上限：{0}",
        "Giới hạn FPS: {0}",
    };

    /// <summary>
    /// As in controlsFrameCap, {0} is the current value and stands at the end. Several languages
    /// keep the technical term, while Russian, Arabic, Japanese, Korean and Chinese spell it out,
    /// Russian being by far the longest.
    /// </summary>
    public static readonly string[] controlsVSync =
    {
        "VSync: {0}", "Вертикальная синхронизация: {0}", "VSync : {0}", "VSync: {0}", "VSync: {0}", "VSync: {0}",
        "المزامنة الرأسية: {0}", "垂直同期：{0}", "수직 동기화: {0}", "垂直同步：{0}", "VSync: {0}",
    };

    /// <summary>
    /// An instruction in the infinitive or as a noun, matching the result text in
    /// controlsDefaultsRestored. Since it doesn't say what is reset, its meaning depends on the
    /// page it stands on.
    /// </summary>
    public static readonly string[] controlsReset =
    {
        "Reset", "Сбросить", "Réinitialiser", "Zurücksetzen", "Restablecer", "Redefinir", "إعادة تعيين", "リセット", "초기화", "重置", "Đặt lại",
    };

    /// <summary>
    /// Names of the keys and pad buttons that carry a word, one row per key in the order of the controls page's
    /// named keys (arrows, Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, Page Up/Down, Shift,
    /// Ctrl, Alt, the d-pad, the shoulder buttons and triggers, Start, Back, the sticks). Letter and digit keys
    /// and the face buttons are shown as printed on them.
    /// </summary>
    public static readonly string[][] controlsKeyNames =
    {
        new[] { "Left", "Влево", "Gauche", "Links", "Izquierda", "Esquerda", "السهم الأيسر", "左矢印キー", "왼쪽 방향키", "左方向键", "Phím trái" }, // Left arrow
        new[] { "Right", "Вправо", "Droite", "Rechts", "Derecha", "Direita", "السهم الأيمن", "右矢印キー", "오른쪽 방향키", "右方向键", "Phím phải" }, // Right arrow
        new[] { "Up", "Вверх", "Haut", "Oben", "Arriba", "Cima", "السهم العلوي", "上矢印キー", "위쪽 방향키", "上方向键", "Phím lên" }, // Up arrow
        new[] { "Down", "Вниз", "Bas", "Unten", "Abajo", "Baixo", "السهم السفلي", "下矢印キー", "아래쪽 방향키", "下方向键", "Phím xuống" }, // Down arrow
        new[] { "Space", "Пробел", "Espace", "Leertaste", "Espacio", "Espaço", "مسافة", "スペース", "스페이스", "空格", "Phím cách" }, // Space
        new[] { "Enter", "Enter", "Entrée", "Eingabe", "Intro", "Enter", "إدخال", "エンター", "엔터", "回车", "Enter" }, // Enter
        new[] { "Esc", "Esc", "Échap", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc", "Esc" }, // Escape
        new[] { "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab" }, // Tab
        new[] { "Backspace", "Backspace", "Retour arr.", "Rücktaste", "Retroceso", "Backspace", "مسافة للخلف", "バックスペース", "백스페이스", "退格", "Backspace" }, // Backspace
        new[] { "Delete", "Delete", "Suppr", "Entf", "Supr", "Delete", "حذف", "Delete", "Delete", "删除", "Delete" }, // Delete
        new[] { "Insert", "Insert", "Inser", "Einfg", "Insert", "Insert", "إدراج", "Insert", "Insert", "插入", "Insert" }, // Insert
        new[] { "Home", "Home", "Début", "Home", "Inicio", "Home", "Home", "Home", "Home", "Home", "Home" }, // Home
        new[] { "End", "End", "Fin", "Ende", "Fin", "End", "End", "End", "End", "End", "End" }, // End
        new[] { "Page Up", "Page Up", "Page préc.", "Bild auf", "Re Pág", "Page Up", "Page Up", "Page Up", "Page Up", "Page Up", "Page Up" }, // Page up
        new[] { "Page Down", "Page Down", "Page suiv.", "Bild ab", "Av Pág", "Page Down", "Page Down", "Page Down", "Page Down", "Page Down", "Page Down" }, // Page down
        new[] { "Left Shift", "Левый Shift", "Maj gauche", "Umschalt links", "Mayús izq.", "Shift esq.", "Shift الأيسر", "左Shift", "왼쪽 Shift", "左Shift", "Shift trái" }, // Left Shift
        new[] { "Right Shift", "Правый Shift", "Maj droite", "Umschalt rechts", "Mayús der.", "Shift dir.", "Shift الأيمن", "右Shift", "오른쪽 Shift", "右Shift", "Shift phải" }, // Right Shift
        new[] { "Left Ctrl", "Левый Ctrl", "Ctrl gauche", "Strg links", "Ctrl izq.", "Ctrl esq.", "Ctrl الأيسر", "左Ctrl", "왼쪽 Ctrl", "左Ctrl", "Ctrl trái" }, // Left Ctrl
        new[] { "Right Ctrl", "Правый Ctrl", "Ctrl droite", "Strg rechts", "Ctrl der.", "Ctrl dir.", "Ctrl الأيمن", "右Ctrl", "오른쪽 Ctrl", "右Ctrl", "Ctrl phải" }, // Right Ctrl
        new[] { "Left Alt", "Левый Alt", "Alt", "Alt", "Alt izq.", "Alt esq.", "Alt الأيسر", "左Alt", "왼쪽 Alt", "左Alt", "Alt trái" }, // Left Alt
        new[] { "Right Alt", "Правый Alt", "Alt Gr", "Alt Gr", "Alt Gr", "Alt Gr", "Alt الأيمن", "右Alt", "오른쪽 Alt", "右Alt", "Alt phải" }, // Right Alt
        new[] { "D-pad Up", "Крестовина вверх", "Croix haut", "Steuerkreuz oben", "Cruceta arriba", "Direcional cima", "الاتجاه لأعلى", "十字キー上", "십자키 위", "十字键上", "D-pad lên" }, // d-pad up
        new[] { "D-pad Down", "Крестовина вниз", "Croix bas", "Steuerkreuz unten", "Cruceta abajo", "Direcional baixo", "الاتجاه لأسفل", "十字キー下", "십자키 아래", "十字键下", "D-pad xuống" }, // d-pad down
        new[] { "D-pad Left", "Крестовина влево", "Croix gauche", "Steuerkreuz links", "Cruceta izq.", "Direcional esq.", "الاتجاه لليسار", "十字キー左", "십자키 왼쪽", "十字键左", "D-pad trái" }, // d-pad left
        new[] { "D-pad Right", "Крестовина вправо", "Croix droite", "Steuerkreuz rechts", "Cruceta der.", "Direcional dir.", "الاتجاه لليمين", "十字キー右", "십자키 오른쪽", "十字键右", "D-pad phải" }, // d-pad right
        new[] { "Left bumper", "Левый бампер", "Bouton G", "Schultertaste L", "Bumper izq.", "Bumper esq.", "الكتف الأيسر", "LBボタン", "LB 버튼", "左肩键", "Nút vai trái" }, // left bumper
        new[] { "Right bumper", "Правый бампер", "Bouton D", "Schultertaste R", "Bumper der.", "Bumper dir.", "الكتف الأيمن", "RBボタン", "RB 버튼", "右肩键", "Nút vai phải" }, // right bumper
        new[] { "Left trigger", "Левый курок", "Gâchette G", "Trigger L", "Gatillo izq.", "Gatilho esq.", "الزناد الأيسر", "LTトリガー", "LT 트리거", "左扳机", "Cò trái" }, // left trigger
        new[] { "Right trigger", "Правый курок", "Gâchette D", "Trigger R", "Gatillo der.", "Gatilho dir.", "الزناد الأيمن", "RTトリガー", "RT 트리거", "右扳机", "Cò phải" }, // right trigger
        new[] { "Start", "Старт", "Start", "Start", "Start", "Start", "ابدأ", "スタート", "시작", "开始键", "Start" }, // Start
        new[] { "Back", "Назад", "Retour", "Zurück", "Atrás", "Voltar", "رجوع", "バック", "뒤로", "返回键", "Quay lại" }, // Back
        new[] { "Left stick", "Левый стик", "Stick G", "Linker Stick", "Stick izq.", "Analógico esq.", "العصا اليسرى", "左スティック", "왼쪽 스틱", "左摇杆", "Cần trái" }, // left stick press
        new[] { "Right stick", "Правый стик", "Stick D", "Rechter Stick", "Stick der.", "Analógico dir.", "العصا اليمنى", "右スティック", "오른쪽 스틱", "右摇杆", "Cần phải" }, // right stick press
    };

    /// <summary>The friend picker's list when the service has nobody to invite.</summary>
    public static readonly string[] menuNoFriendsToInvite =
    {
        "No friends to invite yet", "Пока некого пригласить", "Aucun ami à inviter pour l'instant", "Noch keine Freunde zum Einladen",
        "Aún no hay amigos para invitar", "Ainda não há amigos para convidar", "لا يوجد أصدقاء لدعوتهم بعد", "招待できるフレンドはまだいません",
        "아직 초대할 친구가 없습니다", "还没有可邀请的好友", "Chưa có bạn bè nào để mời",
    };

    /// <summary>The friend picker when the list of people could not be fetched.</summary>
    public static readonly string[] menuInviteListFailed =
    {
        "Could not load your friends. Try again later", "Не удалось загрузить друзей. Попробуйте позже",
        "Impossible de charger vos amis. Réessayez plus tard", "Freunde konnten nicht geladen werden. Versuch es später noch einmal",
        "No se pudieron cargar tus amigos. Inténtalo más tarde", "Não foi possível carregar seus amigos. Tente mais tarde",
        "تعذّر تحميل أصدقائك. حاول لاحقًا", "フレンドを読み込めませんでした。あとでもう一度お試しください",
        "친구 목록을 불러오지 못했습니다. 나중에 다시 시도하세요", "无法加载好友列表，请稍后再试", "Không tải được danh sách bạn bè. Hãy thử lại sau",
    };

    /// <summary>The waiting texts of the quick match and the room list while a dropped connection is made again.</summary>
    public static readonly string[] menuReconnecting =
    {
        "Reconnecting", "Переподключение", "Reconnexion", "Verbindung wird wiederhergestellt", "Reconectando", "Reconectando",
        "جارٍ إعادة الاتصال", "再接続中", "다시 연결하는 중", "正在重新连接", "Đang kết nối lại",
    };
}
