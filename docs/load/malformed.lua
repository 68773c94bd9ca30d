-- Malformed requests of several kinds, in turn: multipart bodies with and without a token, broken forms,
-- JSON where a form belongs, a wrong admin key. TOKEN is a valid access token, ENV_KEY the environment key.
local token = os.getenv("TOKEN")
local env = os.getenv("ENV_KEY")
local auth = "Bearer " .. env .. " " .. token
local multipart = "--b\r\nContent-Disposition: form-data; name=\"a\"\r\n\r\nx\r\n--b"
local kinds = {
  { "/v1.1/users/self/chapters/c1", nil, "multipart/form-data; boundary=zzz", multipart },
  { "/v1.1/users/self/chapters/c1", auth, "multipart/form-data; boundary=zzz", multipart },
  { "/v1.1/users/self/chapters/c1", auth, "application/x-www-form-urlencoded", "line_number=%zz&finished=%" },
  { "/v1.1/users/self/review", auth, "application/x-www-form-urlencoded", "is_reviewed=maybe" },
  { "/v1.1/users/self/trackings/x", auth, "application/json", "{" },
  { "/admin/maintenance", "Bearer wrong", "multipart/form-data; boundary=zzz", multipart },
}
local counter = 0
request = function()
  counter = counter + 1
  local kind = kinds[(counter % #kinds) + 1]
  local headers = { ["Content-Type"] = kind[3] }
  if kind[2] then headers["Authorization"] = kind[2] end
  return wrk.format("POST", kind[1], headers, kind[4])
end
