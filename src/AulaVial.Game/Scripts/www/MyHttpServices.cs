using System.Collections;
using System.Security.Cryptography;
using System.Text;
using AulaVial.Engine;

namespace AulaVial;

public delegate void ServicesCallbacks(ResponseModel response);

/// <summary>
/// The scene's backend client: prepares one sealed form post at a time and runs each started
/// request as a sequence of its own, so its answer reaches the callbacks it started with. A request
/// that fails, or that gets no answer within <see cref="TIMEOUT"/> seconds, goes to the failure
/// callbacks it started with instead, so no screen waits for ever.
/// </summary>
public class MyHttpServices
{
    public const string ACTION_API = "api/";
    public const string ACTION_API_ADMIN = "admin/";
    public const string ACTION_API_USER = "user/";

    public const string ACTION_LOGIN_ADMIN = ACTION_API + ACTION_API_ADMIN + "login/";
    public const string ACTION_TO_COURSE = ACTION_API + ACTION_API_ADMIN + "toCourse/";
    public const string ACTION_LOAD_GAMERS = ACTION_API + ACTION_API_ADMIN + "getFormationUsers/";
    public const string ACTION_TOP_RANKING = ACTION_API + ACTION_API_ADMIN + "getTopRanking/";
    public const string ACTION_NEXT_ROUND = ACTION_API + ACTION_API_ADMIN + "updateRound/";
    public const string ACTION_ACTIVATE_GPS = ACTION_API + ACTION_API_ADMIN + "activateGPS/";
    public const string ACTION_CODE_EXISTS_AND_PLAYABLE = ACTION_API + ACTION_API_USER + "codeExistsAndPlayable/";
    public const string ACTION_CODE_CREATE = ACTION_API + ACTION_API_USER + "create/";
    public const string ACTION_CODE_GETUSER = ACTION_API + ACTION_API_USER + "getUser/";
    public const string ACTION_CODE_IS_RONDA_OPEN = ACTION_API + ACTION_API_USER + "isRoundOpen/";
    public const string ACTION_CODE_UPDATE = ACTION_API + ACTION_API_USER + "update/";
    public const string ACTION_CODE_GET_USERS = ACTION_API + ACTION_API_USER + "getUsers/";
    public const string ACTION_CODE_GPS_ACTIVATE = ACTION_API + ACTION_API_USER + "isGPSActivate/";

    /// <summary>Seconds of game time (unscaled, so a pause does not hold it) a request may take before it counts as failed.</summary>
    public const float TIMEOUT = 10f;

    public const string TimeoutDescription = "Sin respuesta en 10 s";

    private static readonly WaitForSeconds ReleaseWait = new(1f);

    private readonly Component runner;

    public List<KeyValuePair<string, string>> form = [];
    public string action = "";
    public string param = "";

    /// <param name="runner">The component whose sequences carry this client's requests (its scene controller).</param>
    public MyHttpServices(Component runner)
    {
        this.runner = runner;
    }

    private readonly List<ServicesCallbacks> callbacks = [];

    /// <summary>The callbacks that will receive the next started request's answer.</summary>
    public event ServicesCallbacks ServiceCallback
    {
        add => callbacks.Add(value);
        remove => callbacks.Remove(value);
    }

    /// <summary>How many callbacks are waiting for the next request.</summary>
    public int CallbackCount => callbacks.Count;

    private readonly List<ServicesFailure> failures = [];

    /// <summary>The callbacks told when the next started request fails or times out; every prepare empties them, as it does the answer callbacks.</summary>
    public event ServicesFailure ServiceFailure
    {
        add => failures.Add(value);
        remove => failures.Remove(value);
    }

    /// <summary>The backend base URL every request starts with.</summary>
    public static string BaseUrl => AppServices.Settings.BaseUrl ?? throw new InvalidOperationException("No hay servidor configurado.");

    private static string Secret => AppServices.Settings.SealSecret ?? "";

    public void prepareLogin(string user, string password, ServicesCallbacks callback) =>
        Prepare(ACTION_LOGIN_ADMIN, user, callback, ("user", user), ("pass", password));

    public void prepareToCourse(int codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_TO_COURSE, Dec(codigo), callback, ("codigo", Dec(codigo)));

    public void prepareLoadGamers(int codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_LOAD_GAMERS, Dec(codigo), callback, ("codigo", Dec(codigo)));

    public void prepareGamersFeedback(int codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_LOAD_GAMERS, Dec(codigo), callback, ("codigo", Dec(codigo)));

    public void prepareTopRanking(int codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_TOP_RANKING, Dec(codigo), callback, ("codigo", Dec(codigo)));

    public void prepareNextRound(int codigo, int newRound, ServicesCallbacks callback) =>
        Prepare(ACTION_NEXT_ROUND, Dec(codigo), callback, ("codigo", Dec(codigo)), ("newRound", Dec(newRound)));

    public void prepareActivateGPS(int codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_ACTIVATE_GPS, Dec(codigo), callback, ("codigo", Dec(codigo)));

    /// <param name="codigo">The code exactly as the player typed it.</param>
    public void prepareCodeExistsAndPlayable(string codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_CODE_EXISTS_AND_PLAYABLE, codigo, callback, ("codigo", codigo));

    public void prepareCreate(string codigo, string apodo, string avatar, string datos, ServicesCallbacks callback) =>
        Prepare(ACTION_CODE_CREATE, codigo, callback, ("codigo", codigo), ("apodo", apodo), ("avatar", avatar), ("datos", datos));

    public void prepareGetUser(int id, ServicesCallbacks callback) =>
        Prepare(ACTION_CODE_GETUSER, Dec(id), callback, ("id", Dec(id)));

    public void prepareIsRondaOpen(string codigo, int idRonda, ServicesCallbacks callback) =>
        Prepare(ACTION_CODE_IS_RONDA_OPEN, codigo, callback, ("codigo", codigo), ("idRonda", Dec(idRonda)));

    public void prepareUpdate(int id, int codigo, int ronda, int estadoRonda, int puntos, string datos, ServicesCallbacks callback) =>
        Prepare(ACTION_CODE_UPDATE, Dec(id), callback,
            ("id", Dec(id)), ("codigo", Dec(codigo)), ("ronda", Dec(ronda)), ("estadoRonda", Dec(estadoRonda)),
            ("puntos", Dec(puntos)), ("datos", datos));

    public void prepareIsGPSActivate(int codigo, ServicesCallbacks callback) =>
        Prepare(ACTION_CODE_GPS_ACTIVATE, Dec(codigo), callback, ("codigo", Dec(codigo)));

    public void prepareDefault(string _param, ServicesCallbacks callback, string _action, List<KeyValuePair<string, string>> _form)
    {
        param = _param;
        callbacks.Clear();
        failures.Clear();
        form = _form;
        action = _action;
        ServiceCallback += callback;
    }

    private void Prepare(string path, string sealParam, ServicesCallbacks callback, params (string Key, string Value)[] fields)
    {
        var nuevo = new List<KeyValuePair<string, string>>(fields.Length);
        foreach (var (key, value) in fields)
        {
            nuevo.Add(new(key, value));
        }
        prepareDefault(sealParam, callback, path, nuevo);
    }

    /// <summary>Starts the prepared request; later prepares do not touch it.</summary>
    public Coroutine post()
    {
        var url = BaseUrl + action + calculateSecurity(param);
        var handlers = callbacks.ToArray();
        var failed = failures.ToArray();
        var sent = form.ToArray();
        return runner.StartCoroutine(Send(url, sent, response =>
        {
            foreach (var handler in handlers)
            {
                handler(response);
            }
        }, failure =>
        {
            foreach (var handler in failed)
            {
                handler(failure);
            }
        }, keepJson: true, logTraffic: false));
    }

    /// <summary>Starts the prepared request with one more failure callback.</summary>
    public Coroutine post(ServicesFailure onFailure)
    {
        ServiceFailure += onFailure;
        return post();
    }

    /// <summary>The player hub's ranking poll: the answer goes to the hub, which checks <c>status</c>.</summary>
    public Coroutine postGetUsers(int codigo, string param, PlayerMainSceneController playerMain, ServicesFailure? onFailure = null)
    {
        var url = BaseUrl + ACTION_CODE_GET_USERS + calculateSecurity(param);
        return runner.StartCoroutine(Send(url, [new("codigo", Dec(codigo))], playerMain.RespuestaGetUsers, f => onFailure?.Invoke(f),
            keepJson: false, logTraffic: false));
    }

    /// <summary>The trainer board's poll: the list is handed on whatever the answer's <c>status</c>.</summary>
    public Coroutine postGetUsers(int codigo, string param, AdminMainSceneController adminMain, ServicesFailure? onFailure = null)
    {
        var url = BaseUrl + ACTION_LOAD_GAMERS + calculateSecurity(param);
        Log.Info(url);
        return runner.StartCoroutine(Send(url, [new("codigo", Dec(codigo))],
            response => adminMain.InstantiateRankingElements(response.data.participantes), f => onFailure?.Invoke(f),
            keepJson: false, logTraffic: true));
    }

    private static IEnumerator Send(string url, KeyValuePair<string, string>[] fields, Action<ResponseModel> receiver, Action<RequestFailure> failed,
        bool keepJson, bool logTraffic)
    {
        var request = Http.Post(url, fields);
        var waited = 0f;
        while (!request.IsDone && waited < TIMEOUT)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        ResponseModel? response = null;
        RequestFailure? failure = null;
        if (!request.IsDone)
        {
            Log.Warning(url + ": Error: " + TimeoutDescription);
            failure = new RequestFailure(url, RequestFailureKind.TimedOut, TimeoutDescription);
        }
        else
        {
            switch (request.Result)
            {
                case HttpResult.Success:
                    if (GameJson.TryRead<ResponseModel>(request.Text, out response, out var error) && response is not null)
                    {
                        if (keepJson)
                        {
                            response.Json = request.Text;
                        }
                        if (logTraffic)
                        {
                            Log.Info(request.Text ?? "");
                        }
                    }
                    else
                    {
                        var description = error ?? "respuesta vacía";
                        Log.Warning(url + ": Error: " + description);
                        response = null;
                        failure = new RequestFailure(url, RequestFailureKind.BadAnswer, description);
                    }
                    break;
                case HttpResult.ProtocolError:
                    Log.Warning(url + ": HTTP Error: " + request.Error);
                    // A refusal such as a bad seal still carries the server's words.
                    var refusal = GameJson.TryRead<ResponseModel>(request.Text, out var body, out _) ? body?.message : null;
                    failure = new RequestFailure(url, RequestFailureKind.HttpError, request.Error ?? "", refusal);
                    break;
                default:
                    Log.Warning(url + ": Error: " + request.Error);
                    failure = new RequestFailure(url, RequestFailureKind.Connection, request.Error ?? "");
                    break;
            }
        }
        // Disposing one still in flight cancels it: a late answer reaches nobody.
        request.Dispose();
        if (response is not null)
        {
            receiver(response);
        }
        else if (failure is not null)
        {
            failed(failure);
        }
        yield return ReleaseWait;
    }

    /// <summary>The URL tail that proves the request comes from the app: param, a five-digit number, the seal.</summary>
    public static string calculateSecurity(string param)
    {
        var n = Engine.Random.Range(10000, 99999);
        return Uri.EscapeDataString(param) + "/" + Dec(n) + "/" + createSeal(param, n);
    }

    /// <summary>SHA-1 of "param_n_secret" as 40 lowercase hex digits.</summary>
    public static string createSeal(string data, int timestamp) => createSeal(data, timestamp, Secret);

    public static string createSeal(string data, int timestamp, string secret)
    {
        var digest = SHA1.HashData(Encoding.UTF8.GetBytes(data + "_" + Dec(timestamp) + "_" + secret));
        return Convert.ToHexStringLower(digest);
    }

    private static string Dec(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
