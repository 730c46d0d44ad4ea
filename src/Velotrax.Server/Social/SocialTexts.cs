/*
 * Picks one of eleven languages for a visitor and hands out page texts in it. A language is passed
 * around as an index from 0 to 10, and that index is the only link between the two code arrays,
 * the right-to-left test and the rows of the text table. A caller first turns a code or an
 * Accept-Language header into an index with IndexOf, then passes it to Get for each text and to
 * RightToLeft for the direction. An unknown language quietly becomes English, while an unknown
 * text key throws.
 */
namespace Velotrax.Server.Social;

/// <summary>The sign-in pages' texts in the game's eleven languages, in the game's language order.</summary>
public static class SocialTexts
{
    /// <summary>The game's own language codes, then the usual ones, in the same order.</summary>
    public static readonly string[] GameCodes = ["EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN"];
    /// <summary>
    /// Find walks both arrays with one counter bounded by GameCodes.Length, so the two must keep
    /// the same length and pairing. Position 6 is "SA" above and "ar" here, position 7 is "JP" and
    /// "ja". Where a game code and a usual code are spelled alike, as "EN" and "en", they share a
    /// position, so a match in either array gives the same answer.
    /// </summary>
    public static readonly string[] IsoCodes = ["en", "ru", "fr", "de", "es", "pt", "ar", "ja", "ko", "zh", "vi"];

    /// <summary>The language index for a code of either kind, or for an Accept-Language header; English when unknown.</summary>
    public static int IndexOf(string? code, string? acceptLanguage = null)
    {
        // An explicit code wins over the header. It is matched whole, so "de" or "DE" gives 3, but
        // "de-AT" gives -1 here and the header decides; only header tags are cut to two letters.
        int i = Find(code);
        // Index 0 is a real hit for English, so the test has to be >= 0 and not > 0; otherwise an
        // explicit "en" would be overruled by the header.
        if (i >= 0)
            return i;
        // Tags are tried in the order the header lists them, and the first known one is returned.
        // For "fi,pt-BR;q=0.9,en;q=0.8", "fi" is unknown, "pt-BR" is cut to "pt" and gives 5, and
        // "en" is not looked at. A null header becomes an empty string, which splits into one
        // empty part; Find answers -1 for it and the loop ends with no match.
        foreach (var part in (acceptLanguage ?? "").Split(','))
        {
            // The part before the first semicolon is the tag; the weight after it is dropped, so
            // it has no effect on the choice. Trim is needed because a space often follows the
            // comma: " en;q=0.8" becomes "en".
            var tag = part.Split(';')[0].Trim();
            // Region and script are ignored: "zh-TW" and "zh-Hans" both become "zh", index 9. The
            // length test keeps the range from throwing on tags shorter than two characters, such
            // as "*" or an empty one, which go to Find as they are and give -1.
            i = Find(tag.Length >= 2 ? tag[..2] : tag);
            if (i >= 0)
                return i;
        }
        // English is the fallback, at position 0 in both arrays. The caller gets the same 0 for a
        // request that asked for English and for one with no known language.
        return 0;
    }

    /// <summary>
    /// Looks a code up in both arrays at once and gives its position, or -1 for none. IndexOf
    /// relies on -1 to move on to its next source, so the fallback to English belongs there and not
    /// here: a 0 for an unknown code would stop the search at the first tag.
    /// </summary>
    private static int Find(string? code)
    {
        // Covers a missing code as well as the empty tags of a header such as "fi,,fr".
        if (string.IsNullOrEmpty(code))
            return -1;
        for (int i = 0; i < GameCodes.Length; i++)
            if (string.Equals(code, GameCodes[i], StringComparison.OrdinalIgnoreCase) ||
                string.Equals(code, IsoCodes[i], StringComparison.OrdinalIgnoreCase))
                return i;
        return -1;
    }

    /// <summary>
    /// 6 is the place of "SA" and "ar", the one language here written from right to left, and has
    /// to move with them if the order changes. An index outside 0 to 10 gives false, which fits the
    /// English text that Get returns for it.
    /// </summary>
    public static bool RightToLeft(int lang) => lang == 6;

    /// <summary>
    /// Finds the row by key, then the text by language index. The two inputs fail differently: a
    /// bad index still yields readable English, while a key that is not in the table throws. Keys
    /// are compared with exact case, so "Title" is not "title".
    /// </summary>
    public static string Get(string key, int lang)
    {
        // The exception carries the key as its message, so a log shows which text is absent.
        if (!Table.TryGetValue(key, out var row))
            throw new KeyNotFoundException(key);
        // An index outside 0 to 10 is read as 0: Get("deny", 3) gives "Abbrechen", while 11 and -1
        // both give "Cancel". The 11 is the number of texts in a row, so a new language needs this
        // bound raised, one more text in each row and one more entry in both code arrays; a row
        // left short would throw IndexOutOfRangeException for that language only.
        return row[lang is >= 0 and < 11 ? lang : 0];
    }

    // EN, RU, FR, DE, ES, PT, SA (Arabic), JP, KR, CN, VN
    private static readonly Dictionary<string, string[]> Table = new()
    {
        ["title"] = ["Sign in to Velotrax Online", "Вход в Velotrax Online", "Connexion à Velotrax Online", "Bei Velotrax Online anmelden",
            "Inicia sesión en Velotrax Online", "Entrar no Velotrax Online", "تسجيل الدخول إلى Velotrax Online", "Velotrax Online にログイン",
            "Velotrax Online 로그인", "登录 Velotrax Online", "Đăng nhập Velotrax Online"],
        ["login"] = ["Username", "Имя пользователя", "Nom d'utilisateur", "Benutzername", "Nombre de usuario", "Nome de usuário",
            "اسم المستخدم", "ユーザー名", "사용자 이름", "用户名", "Tên đăng nhập"],
        ["password"] = ["Password", "Пароль", "Mot de passe", "Passwort", "Contraseña", "Senha", "كلمة المرور", "パスワード", "비밀번호", "密码", "Mật khẩu"],
        ["signin"] = ["Sign in", "Войти", "Se connecter", "Anmelden", "Entrar", "Entrar", "دخول", "ログイン", "로그인", "登录", "Đăng nhập"],
        ["newhere"] = ["New here? Create an account", "Впервые здесь? Создайте аккаунт", "Nouveau ? Créez un compte", "Neu hier? Konto erstellen",
            "¿Eres nuevo? Crea una cuenta", "Novo por aqui? Crie uma conta", "جديد هنا؟ أنشئ حسابًا", "はじめての方はアカウントを作成",
            "처음이신가요? 계정 만들기", "新用户？创建账号", "Lần đầu? Tạo tài khoản"],
        ["create_title"] = ["Create your Velotrax Online account", "Создайте аккаунт Velotrax Online", "Créez votre compte Velotrax Online",
            "Erstelle dein Velotrax-Online-Konto", "Crea tu cuenta de Velotrax Online", "Crie sua conta do Velotrax Online",
            "أنشئ حسابك في Velotrax Online", "Velotrax Online のアカウントを作成", "Velotrax Online 계정 만들기", "创建 Velotrax Online 账号",
            "Tạo tài khoản Velotrax Online"],
        ["display"] = ["Name shown to friends", "Имя для друзей", "Nom affiché aux amis", "Name für Freunde", "Nombre para tus amigos",
            "Nome para os amigos", "الاسم الظاهر للأصدقاء", "フレンドに表示する名前", "친구에게 보이는 이름", "向好友显示的名字", "Tên hiển thị với bạn bè"],
        ["create"] = ["Create account", "Создать аккаунт", "Créer le compte", "Konto erstellen", "Crear cuenta", "Criar conta", "إنشاء حساب",
            "アカウントを作成", "계정 만들기", "创建账号", "Tạo tài khoản"],
        ["have"] = ["Already have an account? Sign in", "Уже есть аккаунт? Войдите", "Déjà un compte ? Connectez-vous",
            "Schon ein Konto? Anmelden", "¿Ya tienes cuenta? Entra", "Já tem conta? Entre", "لديك حساب؟ سجّل الدخول",
            "アカウントをお持ちの方はログイン", "계정이 있으신가요? 로그인", "已有账号？登录", "Đã có tài khoản? Đăng nhập"],
        ["consent_title"] = ["Velotrax Online would like to:", "Velotrax Online запрашивает доступ:", "Velotrax Online souhaite :",
            "Velotrax Online möchte:", "Velotrax Online quiere:", "O Velotrax Online gostaria de:", "يطلب Velotrax Online ما يلي:",
            "Velotrax Online が次の許可を求めています:", "Velotrax Online에서 다음 권한을 요청합니다:", "Velotrax Online 请求以下权限：",
            "Velotrax Online muốn được:"],
        ["scope_public_profile"] = ["See your name and profile picture", "Видеть ваше имя и фото профиля", "Voir votre nom et votre photo de profil",
            "Deinen Namen und dein Profilbild sehen", "Ver tu nombre y tu foto de perfil", "Ver seu nome e sua foto de perfil",
            "رؤية اسمك وصورة ملفك الشخصي", "名前とプロフィール写真の表示", "이름과 프로필 사진 보기", "查看你的名字和头像",
            "Xem tên và ảnh đại diện của bạn"],
        ["scope_user_friends"] = ["See your friends who play and their scores", "Видеть ваших друзей в игре и их очки",
            "Voir vos amis qui jouent et leurs scores", "Deine mitspielenden Freunde und ihre Punkte sehen",
            "Ver a tus amigos que juegan y sus puntuaciones", "Ver seus amigos que jogam e as pontuações deles",
            "رؤية أصدقائك الذين يلعبون ونتائجهم", "プレイ中のフレンドとそのスコアの表示", "게임을 하는 친구와 점수 보기",
            "查看正在玩的好友及其分数", "Xem bạn bè đang chơi và điểm của họ"],
        ["scope_email"] = ["See your username", "Видеть ваше имя пользователя", "Voir votre nom d'utilisateur", "Deinen Benutzernamen sehen",
            "Ver tu nombre de usuario", "Ver seu nome de usuário", "رؤية اسم المستخدم الخاص بك", "ユーザー名の表示", "사용자 이름 보기",
            "查看你的用户名", "Xem tên đăng nhập của bạn"],
        ["scope_publish_actions"] = ["Post your scores and shares for your friends", "Публиковать ваши очки и записи для друзей",
            "Publier vos scores et partages pour vos amis", "Deine Punkte und Beiträge für Freunde veröffentlichen",
            "Publicar tus puntuaciones y lo que compartas para tus amigos", "Publicar suas pontuações e compartilhamentos para os amigos",
            "نشر نتائجك ومشاركاتك لأصدقائك", "スコアと共有をフレンドに公開", "점수와 공유 글을 친구에게 게시",
            "向好友发布你的分数和分享", "Đăng điểm và bài chia sẻ cho bạn bè"],
        ["allow"] = ["Allow", "Разрешить", "Autoriser", "Erlauben", "Permitir", "Permitir", "سماح", "許可する", "허용", "允许", "Cho phép"],
        ["deny"] = ["Cancel", "Отмена", "Annuler", "Abbrechen", "Cancelar", "Cancelar", "إلغاء", "キャンセル", "취소", "取消", "Hủy"],
        ["signed_as"] = ["Signed in as", "Вы вошли как", "Connecté en tant que", "Angemeldet als", "Sesión iniciada como", "Conectado como",
            "تم الدخول باسم", "ログイン中:", "로그인 계정:", "当前登录：", "Đã đăng nhập:"],
        ["err_wrong"] = ["Wrong username or password.", "Неверное имя пользователя или пароль.", "Nom d'utilisateur ou mot de passe incorrect.",
            "Benutzername oder Passwort falsch.", "Usuario o contraseña incorrectos.", "Usuário ou senha incorretos.",
            "اسم المستخدم أو كلمة المرور غير صحيحة.", "ユーザー名またはパスワードが違います。", "사용자 이름 또는 비밀번호가 틀렸습니다.",
            "用户名或密码错误。", "Sai tên đăng nhập hoặc mật khẩu."],
        ["err_many"] = ["Too many attempts. Try again in a few minutes.", "Слишком много попыток. Повторите через несколько минут.",
            "Trop de tentatives. Réessayez dans quelques minutes.", "Zu viele Versuche. Versuche es in ein paar Minuten erneut.",
            "Demasiados intentos. Vuelve a intentarlo en unos minutos.", "Tentativas demais. Tente de novo em alguns minutos.",
            "محاولات كثيرة جدًا. حاول مرة أخرى بعد بضع دقائق.", "試行回数が多すぎます。数分後にもう一度お試しください。",
            "시도 횟수가 너무 많습니다. 몇 분 후에 다시 시도하세요.", "尝试次数过多，请几分钟后再试。", "Thử quá nhiều lần. Hãy thử lại sau vài phút."],
        ["err_taken"] = ["That username is taken.", "Это имя пользователя занято.", "Ce nom d'utilisateur est déjà pris.", "Dieser Benutzername ist vergeben.",
            "Ese nombre de usuario ya existe.", "Esse nome de usuário já existe.", "اسم المستخدم هذا مستخدم بالفعل.", "そのユーザー名は使われています。",
            "이미 사용 중인 사용자 이름입니다.", "该用户名已被占用。", "Tên đăng nhập này đã có người dùng."],
        ["err_login"] = ["A username has 3 to 32 letters, digits, dots, dashes or underscores.",
            "Имя пользователя: от 3 до 32 латинских букв, цифр, точек, дефисов или подчёркиваний.",
            "Un nom d'utilisateur compte 3 à 32 lettres, chiffres, points, tirets ou soulignés.",
            "Ein Benutzername hat 3 bis 32 Buchstaben, Ziffern, Punkte, Binde- oder Unterstriche.",
            "Un nombre de usuario tiene de 3 a 32 letras, cifras, puntos, guiones o guiones bajos.",
            "Um nome de usuário tem de 3 a 32 letras, dígitos, pontos, hífens ou sublinhados.",
            "اسم المستخدم من 3 إلى 32 حرفًا لاتينيًا أو رقمًا أو نقطة أو شرطة.",
            "ユーザー名は半角英数字・ピリオド・ハイフン・アンダースコアの3〜32文字です。",
            "사용자 이름은 영문, 숫자, 마침표, 하이픈, 밑줄로 3~32자입니다.",
            "用户名为 3 到 32 个英文字母、数字、点、连字符或下划线。",
            "Tên đăng nhập gồm 3 đến 32 chữ cái Latinh, chữ số, dấu chấm, gạch ngang hoặc gạch dưới."],
        ["err_password"] = ["A password has at least 8 characters.", "Пароль: не менее 8 символов.", "Un mot de passe compte au moins 8 caractères.",
            "Ein Passwort hat mindestens 8 Zeichen.", "Una contraseña tiene al menos 8 caracteres.", "Uma senha tem pelo menos 8 caracteres.",
            "كلمة المرور 8 أحرف على الأقل.", "パスワードは8文字以上です。", "비밀번호는 8자 이상입니다.", "密码至少 8 个字符。",
            "Mật khẩu có ít nhất 8 ký tự."],
        ["err_name"] = ["A name has 1 to 32 characters.", "Имя: от 1 до 32 символов.", "Un nom compte 1 à 32 caractères.",
            "Ein Name hat 1 bis 32 Zeichen.", "Un nombre tiene de 1 a 32 caracteres.", "Um nome tem de 1 a 32 caracteres.",
            "الاسم من 1 إلى 32 حرفًا.", "名前は1〜32文字です。", "이름은 1~32자입니다.", "名字为 1 到 32 个字符。", "Tên có từ 1 đến 32 ký tự."],
        ["err_request"] = ["This sign-in request is not valid. Start again from the game.",
            "Этот запрос на вход недействителен. Начните заново из игры.",
            "Cette demande de connexion n'est pas valide. Recommencez depuis le jeu.",
            "Diese Anmeldeanfrage ist ungültig. Starte sie im Spiel neu.",
            "Esta solicitud de inicio de sesión no es válida. Empieza de nuevo desde el juego.",
            "Este pedido de login não é válido. Comece de novo pelo jogo.",
            "طلب تسجيل الدخول هذا غير صالح. ابدأ من جديد من اللعبة.",
            "このログイン要求は無効です。ゲームからやり直してください。",
            "유효하지 않은 로그인 요청입니다. 게임에서 다시 시작하세요.",
            "此登录请求无效，请从游戏中重新开始。",
            "Yêu cầu đăng nhập này không hợp lệ. Hãy bắt đầu lại từ trò chơi."],
        ["friends_title"] = ["Friends", "Друзья", "Amis", "Freunde", "Amigos", "Amigos", "الأصدقاء", "フレンド", "친구", "好友", "Bạn bè"],
        ["add_friend"] = ["Add a friend by username", "Добавить друга по имени пользователя", "Ajouter un ami par son nom d'utilisateur",
            "Freund per Benutzername hinzufügen", "Añadir un amigo por su nombre de usuario", "Adicionar amigo pelo nome de usuário",
            "أضف صديقًا باسم المستخدم", "ユーザー名でフレンドを追加", "사용자 이름으로 친구 추가", "按用户名添加好友", "Thêm bạn bằng tên đăng nhập"],
        ["add"] = ["Add", "Добавить", "Ajouter", "Hinzufügen", "Añadir", "Adicionar", "إضافة", "追加", "추가", "添加", "Thêm"],
        ["requests"] = ["Friend requests", "Заявки в друзья", "Demandes d'amis", "Freundschaftsanfragen", "Solicitudes de amistad",
            "Pedidos de amizade", "طلبات الصداقة", "フレンド申請", "친구 요청", "好友请求", "Lời mời kết bạn"],
        ["accept"] = ["Accept", "Принять", "Accepter", "Annehmen", "Aceptar", "Aceitar", "قبول", "承認", "수락", "接受", "Đồng ý"],
        ["feed_title"] = ["Shared by you and your friends", "Записи ваши и ваших друзей", "Partagé par vous et vos amis",
            "Von dir und deinen Freunden geteilt", "Compartido por ti y tus amigos", "Compartilhado por você e seus amigos",
            "ما شاركته أنت وأصدقاؤك", "あなたとフレンドの共有", "나와 친구들이 공유한 글", "你和好友的分享", "Bạn và bạn bè đã chia sẻ"],
        ["none"] = ["Nothing here yet.", "Пока ничего нет.", "Rien pour l'instant.", "Noch nichts hier.", "Aún no hay nada.", "Nada por aqui ainda.",
            "لا شيء هنا بعد.", "まだ何もありません。", "아직 아무것도 없습니다.", "这里还没有内容。", "Chưa có gì ở đây."],
        ["signout"] = ["Sign out", "Выйти", "Se déconnecter", "Abmelden", "Cerrar sesión", "Sair", "تسجيل الخروج", "ログアウト", "로그아웃", "退出登录",
            "Đăng xuất"],
        ["added"] = ["Request sent.", "Заявка отправлена.", "Demande envoyée.", "Anfrage gesendet.", "Solicitud enviada.", "Pedido enviado.",
            "تم إرسال الطلب.", "申請を送りました。", "요청을 보냈습니다.", "请求已发送。", "Đã gửi lời mời."],
        ["nobody"] = ["No player has that username.", "Игрока с таким именем нет.", "Aucun joueur n'a ce nom d'utilisateur.",
            "Kein Spieler hat diesen Benutzernamen.", "Ningún jugador tiene ese nombre de usuario.", "Nenhum jogador tem esse nome de usuário.",
            "لا يوجد لاعب بهذا الاسم.", "そのユーザー名のプレイヤーはいません。", "해당 사용자 이름의 플레이어가 없습니다.",
            "没有使用该用户名的玩家。", "Không có người chơi nào có tên đăng nhập này."],
    };

    /// <summary>Every key of the table, for the tests.</summary>
    public static IEnumerable<string> Keys => Table.Keys;
}
